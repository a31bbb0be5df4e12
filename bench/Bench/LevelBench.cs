using System.Diagnostics;
using FruitVolley.Engine;

namespace FruitVolley.Bench;

/// <summary>
/// Level 1 headless with 200 fruits dropped on the table, run at the game's own frame time (1/1145 s) for a
/// fixed span of game time while the heap settles and merges. Reports wall time against game time, the mean
/// and 99th-percentile frame cost, and what the main thread allocates per frame in the second half.
/// A short run in a throw-away world goes first, so the timed one does not pay for compiling the code.
/// </summary>
public static class LevelBench
{
    public static int Run(string[] args)
    {
        double seconds = 10;
        bool probe = false, open = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--probe") probe = true;
            else if (args[i] == "--open") open = true;
        }
        int frames = (int)Math.Round(seconds / OrchardScene.FrameTime);

        using (var warm = OrchardScene.Open())
        {
            if (!open) OrchardScene.BuildPen(warm);
            OrchardScene.DropFruits(warm);
            for (int i = 0; i < 2290; i++) warm.Frame(OrchardScene.FrameTime);
        }

        using var world = OrchardScene.Open();
        if (!open) OrchardScene.BuildPen(world);
        OrchardScene.DropFruits(world);
        world.Frame(0); // the fruits' creation and start, outside the timed span

        // Probing costs a little time, so it is only there when asked for.
        var phases = probe ? AllocationProbe.Attach(world) : null;
        var ms = new double[frames];
        long secondHalfBytes = 0, quietBytes = 0, quietFrames = 0, busyFrames = 0;
        long engineBytes = 0;
        int half = frames / 2;
        long totalBefore = 0;
        double gameStart = world.Time.GameTimeExact;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (i == half) { totalBefore = GC.GetTotalAllocatedBytes(true); }
            int objectsBefore = world.Objects.Count;
            long engineBefore = world.Physics.EngineAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            phases?.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(OrchardScene.FrameTime);
            phases?.EndFrame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (probe && i % 1145 == 0) Console.WriteLine($"t {world.Time.GameTime - gameStart:F1} s: {OrchardScene.CountFruits(world)} fruits");
            if (i < half) continue;
            secondHalfBytes += bytes;
            engineBytes += world.Physics.EngineAllocatedBytes - engineBefore;
            // A frame in which objects came or went (a merge, a fruit off the table) is play, not steady state.
            bool quiet = world.Objects.Count == objectsBefore;
            if (quiet) { quietBytes += bytes; quietFrames++; }
            else busyFrames++;
            if (phases == null) continue;
            phases.AddFrameTo(quiet ? phases.Quiet : phases.Busy);
            long engine = world.Physics.EngineAllocatedBytes - engineBefore;
            if (!quiet) Console.WriteLine($"busy frame {i}: objects {objectsBefore} -> {world.Objects.Count}, {bytes} bytes; {phases.Describe()}");
            if (quiet && bytes - engine != 0) Console.WriteLine($"quiet frame {i}: {bytes} bytes ({engine} in the physics engine's own step); {phases.Describe()}");
        }
        wall.Stop();
        long allThreads = GC.GetTotalAllocatedBytes(true) - totalBefore;
        double game = world.Time.GameTimeExact - gameStart;
        double w = wall.Elapsed.TotalSeconds;
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double mean = ms.Average(), p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)];
        int secondHalf = frames - half;
        long perFrame = secondHalfBytes / secondHalf;

        Console.WriteLine($"fruits left on the table: {OrchardScene.CountFruits(world)} of {OrchardScene.Fruits} dropped (the rest merged or fell off)");
        Console.WriteLine($"frames {frames}, max frame {sorted[^1]:F3} ms, p50 {sorted[frames / 2]:F4} ms");
        Console.WriteLine($"second half: {secondHalfBytes} bytes on the main thread ({engineBytes} inside the physics engine's own step), {allThreads} on all threads");
        Console.WriteLine($"second half: {quietFrames} quiet frames allocate {(quietFrames == 0 ? 0 : quietBytes / quietFrames)} bytes/frame; {busyFrames} frames where objects came or went allocate {secondHalfBytes - quietBytes} bytes in all");
        if (phases != null)
            for (int k = 0; k < AllocationProbe.Segments.Length; k++)
                Console.WriteLine($"second half, {AllocationProbe.Segments[k]}: quiet frames {phases.Quiet[k]} bytes, busy frames {phases.Busy[k]} bytes");
        Console.WriteLine($"level: {OrchardScene.Fruits} fruits, wall {w:F2} s for game {game:F2} s (ratio {w / game:F3}), mean {mean:F4} ms, p99 {p99:F4} ms, {perFrame} bytes/frame");
        return 0;
    }
}
