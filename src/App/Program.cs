using FruitVolley.Engine;

namespace FruitVolley.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new AppOptions();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": options.Headless = true; break;
                case "--report": options.Report = true; break;
                case "--frames" when i + 1 < args.Length: options.Frames = long.Parse(args[++i], inv); break;
                case "--seconds" when i + 1 < args.Length: options.Seconds = float.Parse(args[++i], inv); break;
                case "--dt" when i + 1 < args.Length: options.Dt = float.Parse(args[++i], inv); break;
                case "--screenshot" when i + 1 < args.Length: options.Screenshot = args[++i]; break;
            }
        }
        using var world = new World(new Logger(writeToStandardError: true));
        var stats = new FrameStats();
        int code = 0;
        if (options.Headless)
        {
            long frames = options.Frames ?? 60;
            for (long f = 0; f < frames; f++)
            {
                stats.BeginFrame();
                world.Frame(options.Dt);
                stats.EndFrame(0);
            }
        }
        else code = WindowRunner.Run(world, options, stats);
        if (options.Report && code == 0) Console.WriteLine($"{stats.Summary()}, errors {world.Log.ErrorCount}");
        return code;
    }
}
