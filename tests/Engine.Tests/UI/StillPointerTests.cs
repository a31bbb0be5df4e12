using System.Numerics;

namespace FruitVolley.Engine.Tests.UI;

public class StillPointerTests
{
    [Fact]
    public void AStillPointerLaysOutOnceAFrameAndAMovingHeldOneOnceStillReachingWhatItMeets()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var a = f.Element("A", Vector2.Zero, new Vector2(200, 200));
        a.Object.AddComponent<EventRecorder>().log = log;
        f.Input.MoveTo(new Vector2(100, 100));
        f.Frame();
        f.Frame();

        var ui = f.World.Ui;
        long before = ui.LayoutCount;
        f.Frame();
        f.Input.Press();  // held still over nothing: aiming with a still finger
        f.Frame();
        long pressed = ui.LayoutCount;
        f.Frame();
        f.Frame();
        Assert.Equal(2, ui.LayoutCount - pressed);   // the held frames: drawing layout only
        Assert.Equal(3, pressed - before);           // still, then the press (hit-tested)

        f.Input.MoveTo(new Vector2(640, 360));       // held, onto A: hit-tested on the frame drawn last
        f.Frame();
        Assert.Equal(pressed + 3, ui.LayoutCount);
        Assert.Equal(new[] { "A:enter" }, log);
    }

    public static TheoryData<string> ChangesBeforeAHeldMove => new()
    {
        "none", "B made", "B shown", "A hidden", "A destroyed", "window resized", "command", "B moved in a frame update",
    };

    /// <summary>
    /// A held pointer moves onto where A is drawn, after one change between frames (or none): whatever came, went,
    /// showed or hid since the last drawing layout, or a new window size, is laid out before the hit test; a move made
    /// by the frame's own updates is in the drawing layout already.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBeforeAHeldMove))]
    public void AHeldMovingPointerMeetsWhatIsThereAfterAChangeBetweenFrames(string change)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var a = f.Element("A", Vector2.Zero, new Vector2(200, 200));
        a.Object.AddComponent<EventRecorder>().log = log;
        UiElement? b = null;
        if (change is "B shown" or "B moved in a frame update")
        {
            b = f.Element("B", new Vector2(-400, 0), new Vector2(200, 200));
            b.Object.AddComponent<EventRecorder>().log = log;
            if (change == "B shown") b.Object.SetActive(false);
        }
        f.World.Commands.Handler = (_, _) => a.anchoredPosition = new Vector2(400, 0);
        f.Input.MoveTo(new Vector2(100, 100));
        f.Input.Press();                              // held over nothing
        f.Frame();
        f.Frame();
        var ui = f.World.Ui;
        long before = ui.LayoutCount;

        switch (change)
        {
            case "B made":
                b = f.Element("B", Vector2.Zero, new Vector2(200, 200));   // over A, drawn after it
                b.Object.AddComponent<EventRecorder>().log = log;
                break;
            case "B shown": b!.anchoredPosition = Vector2.Zero; b.Object.SetActive(true); break;
            case "A hidden": a.Object.SetActive(false); break;
            case "A destroyed": a.Object.Destroy(); f.Frame(); before = ui.LayoutCount; break;
            case "window resized": f.World.ScreenSize = new Vector2(640, 720); break;   // A's centre goes to 320, 360
            case "command": f.World.Commands.Issue("move A away"); break;
            case "B moved in a frame update":
                b!.Object.AddComponent<MoveOnFrame>().to = Vector2.Zero;
                f.Frame();
                before = ui.LayoutCount;
                break;
        }
        log.Clear();
        f.Input.MoveTo(new Vector2(640, 360));
        f.Frame();

        string[] expected = change switch
        {
            "B made" or "B shown" or "B moved in a frame update" => new[] { "B:enter" },
            "A hidden" or "A destroyed" or "window resized" or "command" => Array.Empty<string>(),
            _ => new[] { "A:enter" },
        };
        Assert.Equal(expected, log);
        // Only a move with nothing changed is hit-tested on the drawn layout.
        Assert.Equal(change is "none" or "B moved in a frame update" ? 1 : 2, ui.LayoutCount - before);
    }

    sealed class MoveOnFrame : Component
    {
        public Vector2 to;
        protected internal override void OnFrame() => GetComponent<UiElement>()!.anchoredPosition = to;
    }
}

public class LiveControlQueryTests
{
    [Fact]
    public void Asking_for_the_live_controls_lays_nothing_out_and_finds_them_where_they_were_drawn()
    {
        using var f = new UiFixture();
        var a = f.Element("A", Vector2.Zero, new Vector2(200, 200));
        a.Object.AddComponent<Button>();
        f.Frame();
        var ui = f.World.Ui;
        long before = ui.LayoutCount;
        var found = new List<Vector2>();
        // A player of code asks between frames, as the monkey does in its input: the frame must not change by it.
        ui.FindLiveControls(found);
        Assert.Equal(before, ui.LayoutCount);
        Assert.Equal([new Vector2(640, 360)], found);
    }

    [Fact]
    public void Asking_where_an_element_is_lays_nothing_out_and_answers_where_it_was_drawn()
    {
        using var f = new UiFixture();
        var a = f.Element("A", Vector2.Zero, new Vector2(200, 200));
        f.Frame();
        var ui = f.World.Ui;
        long before = ui.LayoutCount;
        a.anchoredPosition = new Vector2(300, 0); // moved since the frame was drawn: a player sees the old place
        Assert.Equal(new Vector2(640, 360), ui.FindElementOnScreen("A"));
        Assert.Equal(before, ui.LayoutCount);
        f.Frame();
        Assert.Equal(new Vector2(940, 360), ui.FindElementOnScreen("A"));
    }

    /// <summary>Each scene is a canvas with one element "Go", 300 px further right in the second.</summary>
    sealed class TwoScenes : ISceneSource
    {
        public int SceneCount => 2;
        public string SceneName(int buildIndex) => "S" + buildIndex;

        public IReadOnlyList<SceneObject> Build(int buildIndex, World world)
        {
            var root = world.CreateDetached("Canvas");
            root.AddComponent<Canvas>();
            var go = world.CreateDetached("Go");
            go.Transform.SetParent(root.Transform, false);
            var e = go.AddComponent<UiElement>();
            e.anchoredPosition = new Vector2(300 * buildIndex, 0);
            e.sizeDelta = new Vector2(100, 100);
            go.AddComponent<UiImage>();
            return [root];
        }
    }

    /// <summary>Asks where "Go" is as it polls, as the autoplayer does.</summary>
    sealed class Asker : IInputSource
    {
        public readonly List<Vector2?> Seen = new();
        public void Poll(InputState state, World world) => Seen.Add(world.Ui.FindElementOnScreen("Go"));
    }

    [Fact]
    public void The_first_frame_of_a_new_scene_finds_its_elements_where_that_frame_shows_them()
    {
        var asker = new Asker();
        using var world = new World { SceneSource = new TwoScenes(), ScreenSize = new Vector2(1280, 720), InputSource = asker };
        world.LoadSceneNow(0);
        world.Frame(1 / 60f);
        world.LoadScene(1);
        world.Frame(1 / 60f); // the load happens at this frame's end
        world.Frame(1 / 60f);
        Assert.Equal([new Vector2(640, 360), new Vector2(640, 360), new Vector2(940, 360)], asker.Seen);
    }
}
