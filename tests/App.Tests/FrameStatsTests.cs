/*
 * Checks the layout of the report line after 100 frames with 3 draw calls each.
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
        // Reserving first fixes the places of the frame figures. Without it, ticks, which is set
        // before Fill runs, would come ahead of them.
        FrameStats.Reserve(report);
        report.Set("ticks", 7);
        for (int i = 0; i < 100; i++) { stats.BeginFrame(); stats.EndFrame(3); }
        var log = new Logger();
        log.Error("one thing went wrong");
        stats.Fill(report, log);
        Assert.Matches(@"^report: frames 100, mean \d+\.\d{3} ms, p99 \d+\.\d{3} ms, input \d+\.\d{3} ms, physics step \d+\.\d{3} ms, contact reports \d+\.\d{3} ms, game updates \d+\.\d{3} ms, routines \d+\.\d{3} ms, late work \d+\.\d{3} ms, ui \d+\.\d{3} ms, render \d+\.\d{3} ms, draw calls/frame 3, bytes/frame \d+, ticks 7, errors 1$", report.Line());
        // Timings differ between machines, so only their order is checked.
        Assert.True(stats.PercentileMs(99) >= stats.PercentileMs(50));
    }
}
