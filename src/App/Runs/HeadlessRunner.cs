using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// Runs the world without a window or audio device: a fixed frame time, as fast as the machine goes,
/// until --frames or --seconds of game time (or Ctrl+C), then prints the --report line.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(World world, AppOptions options)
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
            while (!interrupt.IsCancellationRequested && !RunLimits.Reached(world, options, frames))
            {
                stats.BeginFrame();
                world.Frame(options.Dt);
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

        if (options.Report) stats.Print(world);
        return exitCode;
    }
}
