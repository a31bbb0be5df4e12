/*
 * Looks the first argument up in a table of benchmarks, hands the remaining arguments to the entry
 * found and returns its result as the process exit code.
 */
namespace FruitVolley.Bench;

/// <summary>Runs one benchmark, named by the first argument: <c>dotnet run -c Release --project bench/Bench -- physics</c>.</summary>
public static class Program
{
    /// <summary>
    /// Names match whatever their case, so "Level" finds "level"; a new entry also shows up in the
    /// usage list.
    /// </summary>
    static readonly Dictionary<string, (string About, Func<string[], int> Run)> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = ("our physics layer against a bare Jitter2 world, 200 spheres settling in a bowl", PhysicsBench.Run),
        ["level"] = ("a level (--scene N) headless with 200 fruits and a player aiming and launching: wall time, frame cost, bytes per frame (--spots: with the contact spots a window lays)", LevelBench.Run),
        ["render"] = ("level 1 (or --scene N) with 200 fruits in a 1280 x 720 window: our renderer against bare drawing calls, frames per second", RenderBench.Run),
    };

    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] throws on an empty array.
        if (args.Length > 0 && Benchmarks.TryGetValue(args[0], out var bench)) return bench.Run(args[1..]);
        Console.Error.WriteLine("usage: Bench <name> [options]");
        foreach (var (name, (about, _)) in Benchmarks) Console.Error.WriteLine($"  {name,-10} {about}");
        // A bare call just lists the benchmarks and succeeds; an unknown name gives 2, as
        // LevelBench does for an unknown option.
        return args.Length == 0 ? 0 : 2;
    }
}
