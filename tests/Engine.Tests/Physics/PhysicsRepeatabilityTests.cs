/*
 * Checks that physics runs repeat exactly and that contacts are reported in a fixed order. RunPile
 * builds a seeded world, steps a heap of bodies and returns sampled poses followed by the contact
 * journal, and the first test compares two such runs. The second test lands a grid of balls in one
 * step and reads the report order from a journal. The EnterLog components of a world share one
 * Journal, which must be assigned before the first contact.
 */
using System.Numerics;
using System.Text;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsRepeatabilityTests
{
    /// <summary>Writes every contact enter, with its points, into one shared journal.</summary>
    sealed class EnterLog : Component
    {
        public Journal? journal;
        protected internal override void OnContactEnter(Contact c)
        {
            // The second test splits this line on spaces and reads the step and the name pair, so
            // object names must not contain spaces.
            var line = new StringBuilder($"{World.Physics.StepCount} {Object.Name}<-{c.Other.Name}");
            foreach (var p in c.Points) line.Append(' ').Append(Bits(p.Point)).Append('/').Append(Bits(p.Normal));
            journal!.Add(line.ToString());
        }
    }

    /// <summary>
    /// Raw float bits as hex, so decimal rounding can't hide a difference: 1f becomes 3f800000.
    /// </summary>
    static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    /// <summary>A walled bin and a seeded heap of balls and boxes dropped into it; the trace holds every pose bit for bit.</summary>
    static List<string> RunPile(int seed)
    {
        using var w = new World(seed: seed);
        var journal = new Journal();
        w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        w.Box("WallW", new Vector3(-3.25f, 2, 0), new Vector3(0.5f, 5, 6));
        w.Box("WallE", new Vector3(3.25f, 2, 0), new Vector3(0.5f, 5, 6));
        w.Box("WallS", new Vector3(0, 2, -3.25f), new Vector3(6, 5, 0.5f));
        w.Box("WallN", new Vector3(0, 2, 3.25f), new Vector3(6, 5, 0.5f));
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            // The draws come from the world's seeded generator, so their order is part of the
            // input. Heights run from 1 to 15.75.
            var pos = new Vector3(w.Random.Range(-2.4f, 2.4f), 1 + i * 0.25f, w.Random.Range(-2.4f, 2.4f));
            SceneObject o;
            if (i % 3 == 0)
            {
                o = w.Box($"Crate{i}", pos, new Vector3(w.Random.Range(0.3f, 0.8f), w.Random.Range(0.3f, 0.8f), w.Random.Range(0.3f, 0.8f)));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(w.Random.Range(0f, 3f), w.Random.Range(0f, 3f), 0);
                // Box adds no Body, so a crate would hang in place without this; Ball brings its
                // own.
                o.AddComponent<Body>();
            }
            else o = w.Ball($"Ball{i}", pos, radius: w.Random.Range(0.15f, 0.4f));
            o.AddComponent<EnterLog>().journal = journal;
            bodies.Add(o);
        }

        var trace = new List<string>();
        for (int step = 1; step <= 400; step++)
        {
            w.Frame(GameClock.FixedStep);
            if (step % 20 != 0) continue;
            var line = new StringBuilder($"{step}:");
            foreach (var o in bodies)
            {
                var r = o.Transform.Rotation;
                line.Append(' ').Append(Bits(o.Transform.Position)).Append(Bits(new Vector3(r.X, r.Y, r.Z)));
            }
            trace.Add(line.ToString());
        }
        // Two runs without contacts would also compare equal, so the pile must prove that it
        // collided.
        Assert.True(journal.Lines.Count > 100, $"only {journal.Lines.Count} contacts: the pile did not pile up");
        trace.AddRange(journal.Lines);
        return trace;
    }

    [Fact]
    public void Two_fresh_worlds_with_the_same_seed_pile_up_bit_for_bit_alike()
    {
        var first = RunPile(seed: 11);
        var second = RunPile(seed: 11);
        // Stopping at the shorter list shows the first differing line; the count check below
        // catches a run that merely goes on longer.
        for (int i = 0; i < Math.Min(first.Count, second.Count); i++)
            Assert.True(first[i] == second[i], $"the runs part at trace line {i}:\n{first[i]}\n{second[i]}");
        Assert.Equal(first.Count, second.Count);
    }

    [Fact]
    public void Touches_found_in_one_step_are_reported_in_collider_order()
    {
        using var w = new World();
        var floor = w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var journal = new Journal();
        floor.AddComponent<Reports>();
        var names = new List<string>();
        // A grid of balls that all land in the same step: the engine finds their touches in its own order.
        for (int i = 0; i < 36; i++)
        {
            // Ball7 stands at x -4.5, z -4.5. A spacing of 3 keeps balls of radius 0.5 from
            // touching each other.
            var ball = w.Ball($"Ball{i}", new Vector3((i % 6) * 3 - 7.5f, 1.5f, (i / 6) * 3 - 7.5f));
            ball.AddComponent<EnterLog>().journal = journal;
            names.Add($"Ball{i}<-Floor");
        }
        w.Steps(60);
        var lines = journal.Lines.Select(l => l.Split(' ')[1]).ToList();
        Assert.Equal(names, lines);
        // One distinct step number proves that the landings really coincided; otherwise the order
        // would just reflect time.
        Assert.Single(journal.Lines.Select(l => l.Split(' ')[0]).Distinct());
        Assert.Equal(names.Select(n => "enter " + n.Split('<')[0]), floor.GetComponent<Reports>()!.Lines);
    }
}
