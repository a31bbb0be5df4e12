/*
 * Checks that HeadlessHost turns scripted gestures into input frame by frame, and that its run
 * methods count time and frames correctly. PointerWatch writes down what a component sees of the
 * pointer.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class HeadlessHostTests
{
    sealed class PointerWatch : Component
    {
        public readonly List<string> seen = new();
        protected internal override void OnFrame()
        {
            // The chain gives at most one line per frame, with a press or release taking
            // precedence over holding.
            if (Input.PointerWentDown) seen.Add($"down {Input.PointerPosition.X},{Input.PointerPosition.Y}");
            else if (Input.PointerWentUp) seen.Add("up");
            else if (Input.PointerHeld) seen.Add($"held dy {Input.PointerDelta.Y}");
        }
    }

    [Fact]
    public void Scripted_presses_drags_and_releases_arrive_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var w = host.World.CreateObject("W").AddComponent<PointerWatch>();
        host.Drag(new Vector2(100, 100), new Vector2(100, 160), frames: 3);
        host.Click(new Vector2(5, 6));
        // The drag covers 60 units in 3 frames, so 20 in each, between its press and release
        // frames.
        Assert.Equal(new[] { "down 100,100", "held dy 20", "held dy 20", "held dy 20", "up", "down 5,6", "up" }, w.seen);
    }

    [Fact]
    public void RunSeconds_and_RunUntil_count_game_time_and_frames()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.RunSeconds(1);
        Assert.Equal(4, host.World.Time.FrameCount);
        Assert.True(host.RunUntil(() => host.World.Time.GameTime >= 2f));
        // 2 s at 0.25 s per frame is 8 frames, counting the 4 already run.
        Assert.Equal(8, host.World.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, maxFrames: 3));
    }
}
