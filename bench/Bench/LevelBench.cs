using System.Diagnostics;
using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Bench;

/// <summary>
/// A level headless (<c>--scene N</c>, level 1 by default) with its actors and 200 fruits dropped on its play
/// area, run at the game's own frame time (1/1145 s) for a fixed span of game time while the heap settles and
/// merges and a scripted player aims and launches. Reports wall time against game time, the mean and
/// 99th-percentile frame cost, and what the main thread allocates per frame in the second half, split into
/// steady frames (aiming included) and frames near a merge, a launch or a fruit leaving.
/// A run in a throw-away world goes first, for some seconds of wall time, so the runtime has compiled the code
/// at its highest tier before the timed run starts.
/// </summary>
public static class LevelBench
{
    /// <summary>Frames after objects came or went that still count as that event's: the new body joins the physics world at the next step.</summary>
    const int Aftermath = 2 * 23 + 1;

    static readonly string[] PoolFields = { "_pairs", "_pairPool", "_contactPool", "_reports", "_pairMap" };
    static readonly int[] PoolHigh = new int[PoolFields.Length];

    /// <summary>
    /// How many of the physics layer's pools and lists reached a new high this frame (for the probe only; read by
    /// reflection): a list that outgrows its array allocates a bigger one, once.
    /// </summary>
    static int PoolsGrown(World world)
    {
        int n = 0;
        for (int k = 0; k < PoolFields.Length; k++)
        {
            var field = typeof(PhysicsWorld).GetField(PoolFields[k], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
            int count = (field?.GetValue(world.Physics) as System.Collections.ICollection)?.Count ?? 0;
            if (count > PoolHigh[k]) { PoolHigh[k] = count; n++; }
        }
        return n;
    }

    public static int Run(string[] args)
    {
        double seconds = 10, warmup = 6;
        int level = 1, seed = 1;
        bool probe = false, open = false, still = false, spots = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scene" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--probe") probe = true;
            else if (args[i] == "--open") open = true;
            else if (args[i] == "--no-player") still = true;
            else if (args[i] == "--spots") spots = true;
            else { Console.Error.WriteLine($"level: unknown option {args[i]}"); return 2; }
        }
        int frames = (int)Math.Round(seconds / LevelScene.FrameTime);

        // Tiered compilation promotes a method after it has run a while, on a background thread: warm up for
        // some seconds of wall time, then give the compiler a moment to finish its queue.
        using (var warm = Prepare(level, seed, open, still, spots, out _))
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 2290 || clock.Elapsed.TotalSeconds < warmup; i++) warm.Frame(LevelScene.FrameTime);
        }
        Thread.Sleep(500);

        using var world = Prepare(level, seed, open, still, spots, out var player);
        world.Frame(0); // the fruits' creation and start, outside the timed span

        // Probing costs a little time, so it is only there when asked for.
        var phases = probe ? AllocationProbe.Attach(world) : null;
        var ms = new double[frames];
        // Steady frames with the aim held and without, apart for frames that ran a physics step: one step costs
        // a hundred frames' updates and varies with the heap, so a few more steps on one side would swamp what
        // aiming costs. Aiming's own work (the path's casts, the pad's input) is the same in both kinds of frame.
        long steadyAiming = 0, aimingQuiet = 0, notAimingQuiet = 0, aimingStepped = 0, notAimingStepped = 0;
        double aimingMs = 0, notAimingMs = 0, aimingStepMs = 0, notAimingStepMs = 0;
        long aimingFramesSecondHalf = 0;
        long secondHalfBytes = 0, steadyBytes = 0, steadyEngineBytes = 0, steadyFrames = 0, eventFrames = 0, engineBytes = 0;
        int half = frames / 2, lastChange = int.MinValue / 2;
        long totalBefore = 0;
        double gameStart = world.Time.GameTimeExact;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (i == half) totalBefore = GC.GetTotalAllocatedBytes(true);
            int objectsBefore = world.Objects.Count;
            var markBefore = PlayMark.Of(world);
            long aimingBefore = player?.AimingFrames ?? 0;
            long stepsBefore = world.Physics.StepCount;
            long engineBefore = world.PhysicsLibraryBytes;
            phases?.BeginFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(LevelScene.FrameTime);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            phases?.EndFrame();
            // Objects or components that came or went (objects counted both ways: a merge makes one fruit and an
            // effect as two go), timed routines that started: a merge, a launch, an actor starting what it does next,
            // a ship's fire shown for the first time. The window's report counts the same way.
            if (PlayMark.Of(world) != markBefore) lastChange = i;
            if (probe && i % 1145 == 0) Console.WriteLine($"t {world.Time.GameTimeExact - gameStart:F1} s: {LevelScene.CountFruits(world)} fruits");
            int grew = phases != null ? PoolsGrown(world) : 0;
            if (i < half) continue;

            long engine = world.PhysicsLibraryBytes - engineBefore;
            secondHalfBytes += bytes;
            engineBytes += engine;
            // Frames in which objects came or went (a merge, a fruit off the table), and the steps just after, are
            // play; the rest is the heap settling, and should allocate nothing.
            bool steady = i - lastChange > Aftermath;
            bool aiming = player != null && player.AimingFrames != aimingBefore;
            if (aiming) aimingFramesSecondHalf++;
            if (steady) { steadyBytes += bytes; steadyEngineBytes += engine; steadyFrames++; if (aiming) steadyAiming++; }
            bool stepped = world.Physics.StepCount != stepsBefore;
            if (steady && player != null)
            {
                if (stepped) { if (aiming) { aimingStepMs += ms[i]; aimingStepped++; } else { notAimingStepMs += ms[i]; notAimingStepped++; } }
                else if (aiming) { aimingMs += ms[i]; aimingQuiet++; }
                else { notAimingMs += ms[i]; notAimingQuiet++; }
            }
            else eventFrames++;
            if (phases == null) continue;
            phases.AddFrameTo(steady ? phases.Quiet : phases.Busy);
            if (bytes != 0)
                Console.WriteLine($"{(steady ? "steady" : "event")} frame {i}: objects {objectsBefore} -> {world.Objects.Count}, {bytes} bytes ({engine} in the physics libraries' own steps); {phases.Describe()}{(grew > 0 ? "; pools at a new high: " + string.Join(", ", PoolFields.Select((f, k) => $"{f} {PoolHigh[k]}")) : "")}");
        }
        wall.Stop();
        long allThreads = GC.GetTotalAllocatedBytes(true) - totalBefore;
        double game = world.Time.GameTimeExact - gameStart;
        double w = wall.Elapsed.TotalSeconds;
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double mean = ms.Average(), p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)];
        int secondHalf = frames - half;

        string name = LevelScene.Name(world);
        Console.WriteLine($"{name}: fruits in play at the end: {LevelScene.CountFruits(world)} of {LevelScene.Fruits} dropped and {player?.Shots ?? 0} launched ({(open ? "open: the rest merged or rolled off" : "penned: the rest merged")})");
        Console.WriteLine($"frames {frames}: p50 {sorted[frames / 2]:F4} ms, max {sorted[^1]:F3} ms");
        Console.WriteLine($"second half: {secondHalfBytes} bytes on the main thread, {engineBytes} of them inside the physics libraries' own steps; {allThreads} on all threads");
        Console.WriteLine($"second half: {steadyFrames} steady frames ({steadyAiming} of them aiming) allocate {steadyBytes} bytes ({steadyEngineBytes} inside the physics libraries' own steps), " +
                          $"{(double)(steadyBytes - steadyEngineBytes) / Math.Max(1, steadyFrames):F2} bytes/frame of ours; " +
                          $"{eventFrames} frames at or just after a merge or removal allocate {secondHalfBytes - steadyBytes} bytes");
        if (phases != null)
            for (int k = 0; k < AllocationProbe.Segments.Length; k++)
                Console.WriteLine($"second half, {AllocationProbe.Segments[k]}: steady frames {phases.Quiet[k]} bytes, event frames {phases.Busy[k]} bytes");
        if (probe) MergeAnatomy.Print(world);
        // What aiming adds by itself: steady frames with the aim held against steady frames without it.
        if (player != null && aimingQuiet > 0 && notAimingQuiet > 0)
        {
            double withAim = aimingMs / aimingQuiet, without = notAimingMs / notAimingQuiet;
            // Over the run: the second half's aiming frames at the rate of not aiming, against what they cost.
            double extra = (withAim - without) * aimingFramesSecondHalf, secondHalfMs = ms.AsSpan(half).ToArray().Sum();
            Console.WriteLine($"second half, steady frames with a physics step: aiming {aimingStepMs / Math.Max(1, aimingStepped):F4} ms ({aimingStepped} frames), " +
                              $"not aiming {notAimingStepMs / Math.Max(1, notAimingStepped):F4} ms ({notAimingStepped} frames)");
            Console.WriteLine($"second half, steady frames without a step: aiming {withAim:F4} ms ({aimingQuiet} frames), not aiming {without:F4} ms ({notAimingQuiet} frames): a frame of aiming adds " +
                              $"{withAim - without:F4} ms; aiming ({aimingFramesSecondHalf} of {secondHalf} frames) adds " +
                              $"{100 * extra / (secondHalfMs - extra):F1} % to the level's cost");
        }
        Console.WriteLine($"level: {name}, {LevelScene.Fruits} fruits, {player?.Shots ?? 0} shots, wall {w:F2} s for game {game:F2} s (ratio {w / game:F3}), mean {mean:F4} ms, p99 {p99:F4} ms, {secondHalfBytes / secondHalf} bytes/frame");
        return 0;
    }

    /// <summary>
    /// The level with its pen (unless open), its heap of fruits and, unless asked not to, the scripted player; with
    /// <paramref name="spots"/>, the work a window adds to a frame without drawing it: the contact spots under
    /// fruits, items and animals.
    /// </summary>
    static World Prepare(int level, int seed, bool open, bool still, bool spots, out ScriptedPlayer? player)
    {
        var world = LevelScene.Open(level, seed);
        world.Rendering.Presented = spots;
        if (!open) LevelScene.BuildPen(world);
        LevelScene.DropFruits(world);
        player = still ? null : new ScriptedPlayer();
        if (player != null) world.InputSource = player;
        return world;
    }
}
