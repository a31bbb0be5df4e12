using System.Numerics;

namespace FruitVolley.Engine.Tests.UI;

public class StillPointerTests
{
    [Fact]
    public void AStillPointerLaysOutOnceAFrameAndAMovingOneTwiceStillReachingWhatItMeets()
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

        f.Input.MoveTo(new Vector2(640, 360));       // held, onto A
        f.Frame();
        Assert.Equal(pressed + 4, ui.LayoutCount);
        Assert.Equal(new[] { "A:enter" }, log);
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
}
