using System.Collections;

namespace FruitVolley.Engine.Tests;

/// <summary>
/// Timed waits are cached or reused rather than made per yield; what must hold is that a routine still waits
/// its own length, however the wait object it yields is shared.
/// </summary>
public class WaitTests
{
    public enum Kind { Fresh, Kept, Reusable }

    sealed class Sleeper : Component
    {
        public readonly Journal journal = new();

        public IEnumerator Sleep(string name, Kind kind, float seconds, int rounds, ReusableWait? shared)
        {
            var kept = Wait.Seconds(seconds);
            for (int i = 0; i < rounds; i++)
            {
                yield return kind switch
                {
                    Kind.Kept => kept,
                    Kind.Reusable => shared!.For(seconds),
                    _ => Wait.Seconds(seconds),
                };
                journal.Add($"{name} {Time.FrameCount + 1}"); // frames counted from 1, as in the routine tests
            }
        }

        /// <summary>Asks for many other lengths every frame, as routines drawing random waits would.</summary>
        public IEnumerator Churn()
        {
            for (int frame = 0; ; frame++)
            {
                for (int i = 0; i < 200; i++) _ = Wait.Seconds(7f + 0.001f * (i + 200 * (frame % 5)));
                yield return null;
            }
        }

        /// <summary>Endless rounds of a fixed and a drawn wait: the steady work of the levels' actors.</summary>
        public IEnumerator Loop(ReusableWait wait)
        {
            while (true)
            {
                yield return Wait.Seconds(0.02f);
                yield return wait.For(Random.Range(0.01f, 0.03f));
            }
        }
    }

    // Started between frame 1 and 2 (game time 0.01 s) at 0.01 s a frame: 0.05 s waits end in frames 6, 11, 16;
    // 0.03 s waits in frames 4, 7, 10. Both routines wait at once, with a third asking for other lengths throughout.
    [Theory]
    [InlineData(Kind.Fresh, Kind.Fresh)]
    [InlineData(Kind.Kept, Kind.Fresh)]
    [InlineData(Kind.Kept, Kind.Kept)]
    [InlineData(Kind.Reusable, Kind.Reusable)] // one wait object yielded by both, each with its own length
    [InlineData(Kind.Kept, Kind.Reusable)]
    public void Two_routines_waiting_at_once_each_wake_after_their_own_length(Kind first, Kind second)
    {
        using var world = new World();
        var sleeper = world.CreateObject("Sleeper").AddComponent<Sleeper>();
        var shared = new ReusableWait();
        world.Frame(0.01f);
        sleeper.StartRoutine(sleeper.Churn());
        sleeper.StartRoutine(sleeper.Sleep("long", first, 0.05f, 3, shared));
        sleeper.StartRoutine(sleeper.Sleep("short", second, 0.03f, 3, shared));
        for (int i = 0; i < 18; i++) world.Frame(0.01f);

        Assert.Equal(new[] { "long 6", "long 11", "long 16" }, sleeper.journal.Lines.Where(l => l.StartsWith("long")));
        Assert.Equal(new[] { "short 4", "short 7", "short 10" }, sleeper.journal.Lines.Where(l => l.StartsWith("short")));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_reusable_wait_set_again_after_its_yield_moves_no_one_already_waiting()
    {
        using var world = new World();
        var sleeper = world.CreateObject("Sleeper").AddComponent<Sleeper>();
        var shared = new ReusableWait();
        world.Frame(0.01f);
        sleeper.StartRoutine(sleeper.Sleep("waiting", Kind.Reusable, 0.05f, 1, shared));
        shared.For(1f); // its owner sets it for the next yield
        for (int i = 0; i < 7; i++) world.Frame(0.01f);
        Assert.Equal(new[] { "waiting 6" }, sleeper.journal.Lines);
    }

    [Fact]
    public void Routines_yielding_fixed_and_drawn_waits_round_after_round_allocate_nothing()
    {
        using var world = new World(seed: 3);
        var sleeper = world.CreateObject("Sleeper").AddComponent<Sleeper>();
        var wait = new ReusableWait();
        for (int i = 0; i < 3; i++) sleeper.StartRoutine(sleeper.Loop(wait));
        for (int i = 0; i < 20; i++) world.Frame(0.01f);

        long bytes = Allocations.Of(() => { for (int i = 0; i < 100; i++) world.Frame(0.01f); });
        Assert.Equal(0, bytes);
        Assert.Equal(3, world.Routines.RunningCount);
    }
}
