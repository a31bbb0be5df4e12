using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class LiveControlTests
{
    /// <summary>Screen centre of an element at a canvas position (the canvas is the 1280 x 720 screen).</summary>
    static Vector2 Screen(Vector2 canvasPosition) => new Vector2(640, 360) + canvasPosition;

    [Fact]
    public void Only_shown_interactable_uncovered_controls_are_live()
    {
        using var ui = new UiFixture();
        var live = ui.Element("Live", new(-400, 0), new(80, 40));
        live.Object.AddComponent<Button>();
        var pad = ui.Element("Pad", new(-200, 0), new(80, 80));
        pad.Object.AddComponent<EventRecorder>(); // takes presses without being a button
        var disabled = ui.Element("Disabled", new(0, 0), new(80, 40));
        disabled.Object.AddComponent<Button>().interactable = false;
        var hidden = ui.Element("Hidden", new(200, 0), new(80, 40));
        hidden.Object.AddComponent<Button>();
        hidden.Object.SetActive(false);
        var covered = ui.Element("Covered", new(400, 0), new(80, 40));
        covered.Object.AddComponent<Button>();
        ui.Element("Cover", new(400, 0), new(200, 200)); // drawn later, on top, catches the pointer
        ui.Element("Label", new(0, 200), new(80, 40)); // an image that takes nothing
        // A button with no graphic of its own is tapped through its drawn child.
        var parent = ui.Element("Framed", new(0, -200), new(100, 50), image: false);
        parent.Object.AddComponent<Button>();
        ui.Element("Face", Vector2.Zero, new(100, 50), parent.Transform);

        // The controls as the last frame laid them out: the query itself lays nothing out.
        ui.Frame();
        var found = new List<Vector2>();
        ui.World.Ui.FindLiveControls(found);

        Assert.Equal(new[] { Screen(new(-400, 0)), Screen(new(-200, 0)), Screen(new(0, -200)) }, found);
    }
}
