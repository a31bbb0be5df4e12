/*
 * Measures what the scene layer adds to a physics step by running one layout through two stacks.
 * Run builds the layout once and hands the same lists to TimeOurs and TimeBare, which each create
 * a fresh world, step it, and return mean milliseconds per step. Time covers all steps, while
 * allocation is counted over the second half only. The layer's bytes come back through an out
 * parameter; the other allocation peaks and the touch count gather in static fields that Run
 * prints at the end, warm-up runs included.
 */
using System.Diagnostics;
using System.Numerics;
using FruitVolley.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FruitVolley.Bench;

/// <summary>
/// 200 spheres of mixed sizes dropped into a walled bowl and stepped 500 times at 0.02 s: once through our layer
/// (scene objects, components, contact dispatch) and once in a bare Jitter2 world with the same bodies and
/// settings. Rounds alternate which goes first, so machine noise hits both; the figures are medians over rounds.
/// </summary>
public static class PhysicsBench
{
    const int Spheres = 200, Steps = 500;
    /// <summary>
    /// Both sides advance by this amount, and the per-step figures count one World.Frame as one
    /// step.
    /// </summary>
    const float Dt = GameClock.FixedStep;

    /// <summary>A fruit-like listener: it counts first touches, so every report goes through the dispatch.</summary>
    sealed class Toucher : Component
    {
        /// <summary>
        /// Shared by all spheres of all runs and not reset, so with 7 rounds the printed total
        /// covers 10 runs: 3 of warm-up and 7 timed.
        /// </summary>
        public static long Touches;
        protected internal override void OnContactEnter(Contact contact) => Touches++;
    }

    readonly record struct Sphere(Vector3 Position, float Radius);
    /// <summary>
    /// Size holds full edge lengths: the floor is 1 high and centred at y = -0.5, so its top lies
    /// at y = 0.
    /// </summary>
    readonly record struct Wall(Vector3 Position, Vector3 Size, Quaternion Rotation);

    public static int Run(string[] args)
    {
        int rounds = 7;
        // Stopping one short of the end keeps args[i + 1] in range, so a trailing --rounds without
        // a number is ignored. If it is given twice, the last one wins.
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
        var (spheres, walls) = Layout();

        // Warm both paths up (JIT, pools) before timing.
        for (int i = 0; i < 3; i++)
        {
            TimeOurs(spheres, walls, out _, Steps);
            TimeBare(spheres, walls, Steps);
        }

        var ours = new List<double>();
        var bare = new List<double>();
        // Unlike the times, this keeps the worst round, so an allocation in a single round still
        // shows.
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                ours.Add(TimeOurs(spheres, walls, out var b, Steps));
                bare.Add(TimeBare(spheres, walls, Steps));
                bytes = Math.Max(bytes, b);
            }
            else
            {
                bare.Add(TimeBare(spheres, walls, Steps));
                ours.Add(TimeOurs(spheres, walls, out var b, Steps));
                bytes = Math.Max(bytes, b);
            }
            Console.WriteLine($"round {r + 1}: ours {ours[^1]:F4} ms/step, bare {bare[^1]:F4} ms/step");
        }
        double o = Median(ours), n = Median(bare);
        Console.WriteLine($"touches reported: {Toucher.Touches}; whole frames allocate {FrameBytesPerStep} bytes/step besides Jitter2's own; bare Jitter2 allocates {BareBytesPerStep} bytes/step");
        Console.WriteLine($"physics: ours {o:F4} ms/step, bare {n:F4} ms/step, ratio {o / n:F3}, ours allocates {bytes} bytes/step");
        return 0;
    }

    /// <summary>
    /// Needs a non-empty list. It sorts a copy, so the caller's order stays; an even count averages
    /// the middle two, so 1, 2, 3, 10 gives 2.5.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>A floor, four walls leaning outwards, and a deterministic heap of spheres above it.</summary>
    static (List<Sphere>, List<Wall>) Layout()
    {
        var walls = new List<Wall>
        {
            new(new Vector3(0, -0.5f, 0), new Vector3(8, 1, 8), Quaternion.Identity),
        };
        // In radians, about 20 degrees. The signs differ by side so that each wall's top moves
        // away from the centre: turning by -tilt about Z carries the up direction towards +X,
        // which is outwards for the wall at x = 4.3.
        const float tilt = 0.35f;
        walls.Add(new(new Vector3(4.3f, 2, 0), new Vector3(0.5f, 5, 8.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -tilt)));
        walls.Add(new(new Vector3(-4.3f, 2, 0), new Vector3(0.5f, 5, 8.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt)));
        walls.Add(new(new Vector3(0, 2, 4.3f), new Vector3(8.5f, 5, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt)));
        walls.Add(new(new Vector3(0, 2, -4.3f), new Vector3(8.5f, 5, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt)));
        var spheres = new List<Sphere>();
        var rng = new Random(1234);
        for (int i = 0; i < Spheres; i++)
        {
            // Layers of 6 by 6: i = 47 gives x = 5, z = 1, y = 1. The 200 spheres fill five layers
            // and put 20 in a sixth.
            int x = i % 6, z = (i / 6) % 6, y = i / 36;
            // Radii stay below 0.45, so diameters are under the 1.05 grid spacing and no two
            // spheres overlap at the start.
            float r = 0.2f + (float)rng.NextDouble() * 0.25f;
            spheres.Add(new(new Vector3((x - 2.5f) * 1.05f, 1 + y * 1.1f, (z - 2.5f) * 1.05f), r));
        }
        return (spheres, walls);
    }

    static double TimeOurs(List<Sphere> spheres, List<Wall> walls, out long bytesPerStep, int steps)
    {
        using var world = new World();
        foreach (var w in walls)
        {
            var o = world.CreateObject("Wall");
            o.Transform.SetPositionAndRotation(w.Position, w.Rotation);
            o.AddComponent<BoxCollider>().size = w.Size;
        }
        foreach (var s in spheres)
        {
            var o = world.CreateObject("Fruit");
            o.Tag = "Fruit";
            o.Transform.Position = s.Position;
            o.AddComponent<SphereCollider>().radius = s.Radius;
            // Must match the mass given in TimeBare, or the two worlds would simulate different
            // heaps.
            o.AddComponent<Body>().mass = s.Radius * 4;
            o.AddComponent<Toucher>();
        }
        world.Frame(0); // creation and start, no step
        long allocated = 0, frameAllocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            // Counters are read outside the Start and Stop pair, so only the frame itself is
            // timed. The stopwatch adds up over all steps, including those whose allocation is
            // skipped below.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long engineBefore = world.Physics.EngineAllocatedBytes, layerBefore = world.Physics.LayerAllocatedBytes;
            sw.Start();
            world.Frame(Dt);
            sw.Stop();
            // The first steps fill pools and caches; steady state is the second half. What Jitter2 allocates
            // inside its own step is its share, not ours.
            if (i < steps / 2) continue;
            long layer = world.Physics.LayerAllocatedBytes - layerBefore;
            allocated += layer;
            // Everything this thread allocated during the frame, less the engine's part: 1000
            // bytes with 800 from the engine counts as 200.
            frameAllocated += GC.GetAllocatedBytesForCurrentThread() - before - (world.Physics.EngineAllocatedBytes - engineBefore);
            if (Probe && layer != 0) Console.WriteLine($"step {i}: {layer} bytes, pairs {world.Physics.TouchingPairCount}");
        }
        // steps - steps / 2 is the number of steps counted above, also for odd values (5 steps
        // count 2, 3 and 4). Integer division rounds down, so 249 bytes over 250 steps reports 0.
        bytesPerStep = allocated / Math.Max(1, steps - steps / 2);
        FrameBytesPerStep = Math.Max(FrameBytesPerStep, frameAllocated / Math.Max(1, steps - steps / 2));
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    static long BareBytesPerStep, FrameBytesPerStep;
    /// <summary>
    /// Setting the variable prints each counted step in which the layer allocated. That printing
    /// falls outside the timed and counted span.
    /// </summary>
    static readonly bool Probe = Environment.GetEnvironmentVariable("PHYSICS_BENCH_PROBE") != null;

    static double TimeBare(List<Sphere> spheres, List<Wall> walls, int steps)
    {
        using var world = new Jitter2.World();
        world.ThreadModel = Jitter2.World.ThreadModelType.Regular;
        world.SolveMode = Jitter2.SolveMode.Deterministic; // as our layer sets it
        world.Gravity = new JVector(0, -9.81f, 0);
        foreach (var w in walls)
        {
            var rb = world.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            rb.AddShape(new BoxShape(w.Size.X, w.Size.Y, w.Size.Z), MassInertiaUpdateMode.Preserve);
            rb.Position = new JVector(w.Position.X, w.Position.Y, w.Position.Z);
            rb.Orientation = new JQuaternion(w.Rotation.X, w.Rotation.Y, w.Rotation.Z, w.Rotation.W);
            rb.Friction = 0.5f;
            rb.Restitution = 0;
        }
        // Turns a rate of 0.05 per second into the share of spin lost in one step: at 0.02 s, 1 -
        // 1 / 1.001, or about 0.001. It depends on Dt, so it is computed rather than written as a
        // number.
        float angularDamping = 1f - 1f / (1f + 0.05f * Dt);
        foreach (var s in spheres)
        {
            var rb = world.CreateRigidBody();
            // Preserve leaves the mass alone when the shape is added; the next line sets it.
            rb.AddShape(new SphereShape(s.Radius), MassInertiaUpdateMode.Preserve);
            rb.SetMassInertia(s.Radius * 4);
            rb.Position = new JVector(s.Position.X, s.Position.Y, s.Position.Z);
            rb.Damping = (0, angularDamping);
            rb.Friction = 0.5f;
            rb.Restitution = 0;
        }
        var sw = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            // The false keeps the step on this thread, where the per-thread allocation counter can
            // see its work.
            world.Step(Dt, false);
            sw.Stop();
            if (i >= steps / 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        BareBytesPerStep = Math.Max(BareBytesPerStep, allocated / Math.Max(1, steps - steps / 2));
        return sw.Elapsed.TotalMilliseconds / steps;
    }
}
