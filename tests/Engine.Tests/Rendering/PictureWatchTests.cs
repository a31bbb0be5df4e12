/*
 * Checks when PictureWatch says that a world has to be drawn again. Menu sets up a small scene
 * with a mesh, a sky and UI, and each test alternates Ui.Frame with Watch.Changed. Changed
 * compares with the look before it, so the first call only sets the starting point and edits are
 * made after it. A one-off edit counts as a change, some shader properties count in every frame,
 * and a turn of the sky is reported through Drifting instead.
 */
using System.Numerics;
using FruitVolley.Engine.Tests.UI;

namespace FruitVolley.Engine.Tests.Rendering;

public class PictureWatchTests
{
    /// <summary>A camera, a lit box, a sky with clouds, a picture and a label: a still menu.</summary>
    sealed class Menu : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly MeshRenderer Box;
        public readonly UiImage Picture;
        public readonly TextLabel Label;
        /// <summary>
        /// Each menu has its own watch, because the watch remembers the last look and must follow
        /// one world in order.
        /// </summary>
        public readonly PictureWatch Watch = new();
        public World World => Ui.World;

        public Menu()
        {
            World.CreateObject("Camera").AddComponent<Camera>();
            Box = World.CreateObject("Box").AddComponent<MeshRenderer>();
            Box.mesh = Primitives.Box();
            // A material made for this menu alone, so a test can edit its colour and properties
            // without touching another test's scene.
            Box.material = new Material("Paint") { color = Color.White };
            World.Rendering.SkyMaterial = MaterialCatalog.DefaultSky();
            Picture = Ui.Element("Picture", Vector2.Zero, new Vector2(100, 100)).Object.GetComponent<UiImage>()!;
            Label = Ui.Element("Label", new Vector2(0, 200), new Vector2(200, 50), image: false).Object.AddComponent<TextLabel>();
            Label.text = "Play";
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The keys serve as the test cases: the theory passes only the readable string, and the test
    /// looks up the action by it.
    /// </summary>
    static readonly Dictionary<string, Action<Menu>> ChangeBy = new()
    {
        { "a mesh moved", m => m.Box.Transform.Position += Vector3.UnitX },
        { "a material's colour", m => m.Box.material!.color = Color.Red },
        { "a renderer's own colour", m => m.Box.SetColor("_Color", Color.Blue) },
        { "another mesh", m => m.Box.mesh = Primitives.Sphere() },
        { "a renderer switched off", m => m.Box.Enabled = false },
        { "the camera's view", m => m.World.Rendering.ActiveCamera!.fieldOfView = 40 },
        { "a picture's tint", m => m.Picture.color = new Color(1, 1, 1, 0.5f) },
        { "a picture's fill", m => m.Picture.fillAmount = 0.5f },
        { "a label's text", m => m.Label.text = "Go" },
        { "a label moved", m => m.Label.Object.GetComponent<UiElement>()!.anchoredPosition += new Vector2(5, 0) },
        { "the screen's size", m => m.World.ScreenSize = new Vector2(1920, 1080) },
        { "a swaying mesh", m => m.Box.SetFloat("_PlaySpeed", 1f) },
    };

    public static TheoryData<string> Changes => new(ChangeBy.Keys);

    // A still picture can stay on the screen; anything that would draw differently must be drawn.
    [Theory, MemberData(nameof(Changes))]
    public void A_still_picture_stays_unchanged_until_something_it_shows_changes(string what)
    {
        var change = ChangeBy[what];
        using var menu = new Menu();
        menu.Ui.Frame();
        Assert.True(menu.Watch.Changed(menu.World), "the first look");
        menu.Ui.Frame();
        // Without this step a watch that reports a change every time would pass the final check.
        Assert.False(menu.Watch.Changed(menu.World), $"{what}: nothing changed yet");
        change(menu);
        menu.Ui.Frame();
        Assert.True(menu.Watch.Changed(menu.World), what);
    }

    public static TheoryData<string> MovingByThemselves => new() { "_PlaySpeed", "_WaveHeight" };

    // A swaying mesh or a water surface with waves moves in the shader with nothing else changing.
    [Theory, MemberData(nameof(MovingByThemselves))]
    public void What_moves_by_itself_keeps_the_picture_drawn_every_frame(string property)
    {
        using var menu = new Menu();
        // Set before the first look and not touched again, so the changes reported in the loop
        // come from the property being above zero, not from an edit.
        menu.Box.material!.SetFloat(property, 0.05f);
        menu.Ui.Frame();
        menu.Watch.Changed(menu.World);
        for (int i = 0; i < 3; i++)
        {
            menu.Ui.Frame();
            Assert.True(menu.Watch.Changed(menu.World), $"frame {i}");
        }
    }

    [Fact]
    public void The_sky_turning_alone_is_a_drift_not_a_change()
    {
        using var menu = new Menu();
        menu.Ui.Frame();
        menu.Watch.Changed(menu.World);
        menu.World.Rendering.SkyMaterial!.SetFloat("_Rotation", 3f);
        menu.Ui.Frame();
        Assert.False(menu.Watch.Changed(menu.World));
        Assert.True(menu.Watch.Drifting);
        // No further turn before this look: Drifting tells of the latest look only and must fall
        // back to false.
        menu.Ui.Frame();
        Assert.False(menu.Watch.Changed(menu.World));
        Assert.False(menu.Watch.Drifting);
    }
}
