/*
 * Plays scenes 0 to 5 headless with a fixed seed, wrapping each frame in FrameStats, then requires
 * that the steady frames allocated no counted bytes and that no error was logged.
 */
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>The shipped scenes played by the autoplayer, counted as a window run's report counts them.</summary>
public class SteadyGarbageTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Steady_frames_of_every_scene_allocate_nothing_of_ours(int scene)
    {
        using var folder = new TempFolder("fv-steady");
        var options = AppOptions.Parse(new[] { "--headless", "--autoplay", "--seed", "1", "--scene", $"{scene}", "--store", folder.Path }, out _)!;
        using var host = GameHost.Create(options);
        Assert.Null(host.Start());
        var stats = new FrameStats();
        // 40 seconds at 60 frames a second, 2400 frames in all.
        for (int i = 0; i < 40 * 60; i++)
        {
            stats.BeginFrame(host.World);
            host.World.Frame(1f / 60f);
            stats.EndFrame();
        }
        // Zero bytes would prove little if few frames counted as steady, so over 900 of the 2400
        // must.
        Assert.True(stats.SteadyFrames > 900, $"{stats.SteadyFrames} steady frames");
        Assert.Equal(0, stats.SteadyBytes);
        Assert.Equal(0, host.World.Log.ErrorCount);
    }
}
