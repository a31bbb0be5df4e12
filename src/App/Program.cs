using FruitVolley.Engine;

namespace FruitVolley.App;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 60;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        using var world = new World(new Logger(writeToStandardError: true));
        for (int f = 0; f < frames; f++) world.Frame(1f / 60f);
        return 0;
    }
}
