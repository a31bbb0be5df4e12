/*
 * Checks the two products of FrameStats: the figures it writes into a RunReport, and its count of
 * bytes allocated in steady frames. Both tests bracket each frame with BeginFrame and EndFrame and
 * read the results only after the loop. The second test drives a real World in which one Actor
 * allocates a block in a single chosen frame and, depending on the case, also changes what is in
 * play.
 */
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Frame_stats_fill_the_report_frames_first_and_errors_last()
    {
        var stats = new FrameStats();
        var report = new RunReport();
        // Reserving comes before "ticks" is set, and the expected line has the frame figures ahead
        // of ticks although Fill supplies their values last.
        FrameStats.Reserve(report);
        report.Set("ticks", 7);
        for (int i = 0; i < 100; i++) { stats.BeginFrame(); stats.EndFrame(3); }
        var log = new Logger();
        log.Error("one thing went wrong");
        stats.Fill(report, log);
        Assert.Matches(@"^report: frames 100, mean \d+\.\d{3} ms, p99 \d+\.\d{3} ms, input \d+\.\d{3} ms, physics step \d+\.\d{3} ms, contact reports \d+\.\d{3} ms, game updates \d+\.\d{3} ms, routines \d+\.\d{3} ms, late work \d+\.\d{3} ms, ui \d+\.\d{3} ms, render \d+\.\d{3} ms, draw calls/frame 3, bytes/frame \d+, ticks 7, errors 1$", report.Line());
        Assert.True(stats.PercentileMs(99) >= stats.PercentileMs(50));
    }

    /// <summary>Allocates a kilobyte in one chosen frame, doing what the case does there.</summary>
    sealed class Actor : Component
    {
        public int AtFrame;
        public Action<Actor>? Act;
        [RuntimeOnly] public object? Kept;
        int _frame;
        protected override void OnFrame()
        {
            // Counts this component's own updates, so the block is allocated and the action run
            // once, on the update numbered AtFrame.
            if (++_frame != AtFrame) return;
            // Made in every case, "nothing" included, so the cases differ only in Act. With its
            // header the array takes more than 1000 bytes, hence the lower bound asserted below.
            Kept = new byte[1000];
            Act?.Invoke(this);
        }
        public System.Collections.IEnumerator Wait() { yield return null; }
    }

    sealed class Plain : Component { }

    public static TheoryData<string> Cases => new() { "nothing", "object made", "object destroyed", "object hidden", "object shown", "component added", "component switched off", "component destroyed", "routine started" };

    // A frame that brings things into play or takes them out makes what it shows; any other must show its bytes.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_that_bring_things_into_play_or_take_them_out_are_not_steady(string change)
    {
        using var world = new World();
        var hidden = world.CreateObject("Hidden");
        hidden.SetActive(false);
        var shown = world.CreateObject("Shown");
        var plain = shown.AddComponent<Plain>();
        var actor = world.CreateObject("Actor").AddComponent<Actor>();
        actor.AtFrame = 800;
        actor.Act = change switch
        {
            "object made" => a => a.World.CreateObject("New"),
            "object destroyed" => a => a.Destroy(shown),
            "object hidden" => a => shown.SetActive(false),
            "object shown" => a => hidden.SetActive(true),
            "component added" => a => shown.AddComponent<Plain>(),
            "component switched off" => a => plain.Enabled = false,
            "component destroyed" => a => a.Destroy(plain),
            "routine started" => a => a.StartRoutine(a.Wait()),
            _ => null,
        };
        var stats = new FrameStats();
        for (int i = 0; i < 900; i++)
        {
            stats.BeginFrame(world);
            world.Frame(1 / 60f);
            stats.EndFrame();
        }
        // Guards the zero below: without enough steady frames, SteadyBytes could be zero for want
        // of anything measured.
        Assert.True(stats.SteadyFrames > 200, $"{stats.SteadyFrames} steady frames");
        if (change == "nothing") Assert.True(stats.SteadyBytes >= 1000, $"{stats.SteadyBytes} bytes");
        else Assert.Equal(0, stats.SteadyBytes);
    }
}
