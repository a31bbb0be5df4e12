using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>Runs a world in a native window until it is closed or the run's frame or time limit is reached.</summary>
public static class WindowRunner
{
    /// <summary>Exit code when no display can be opened.</summary>
    public const int NoDisplay = 2;

    public static int Run(World world, AppOptions options)
    {
        Console.Error.WriteLine("no window yet: run with --headless");
        return NoDisplay;
    }
}
