using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// Runs the world without a window or audio device: a fixed frame time, as fast as the machine goes,
/// until --frames or --seconds of game time (or Ctrl+C), then prints the --report line.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Runs the frames; a <paramref name="playback"/> gives each frame's time and ends the run with its last frame.</summary>
    public static int Run(World world, AppOptions options, InputPlayback? playback = null, Action<World>? beforeReport = null)
    {
        world.InputSource ??= new ScriptedInput();
        if (options.Screenshot != null) world.Log.Warning($"--screenshot {options.Screenshot}: headless runs draw nothing, so no picture is saved");

        var stats = new FrameStats();
        FrameStats.Begin(world, options.Report);
        using var interrupt = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupt.Cancel(); };
        Console.CancelKeyPress += onCancel;
        int exitCode = 0;
        try
        {
            long frames = 0;
            while (!interrupt.IsCancellationRequested && !RunLimits.Reached(world, options, frames) && playback?.Finished != true)
            {
                float dt = playback?.NextDt ?? options.Dt;
                stats.BeginFrame();
                world.Frame(dt);
                stats.EndFrame();
                frames++;
            }
        }
        catch (Exception e)
        {
            world.Log.Error($"the game stopped on an unexpected failure: {e}");
            exitCode = 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        beforeReport?.Invoke(world);
        if (options.Report) stats.Print(world);
        return exitCode;
    }
}
