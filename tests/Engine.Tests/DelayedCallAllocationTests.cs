/*
 * Guards the rule that scheduling, cancelling and firing a delayed call allocates nothing once its
 * operation has been used before. A warm-up pays the one-time costs, then the same operations run
 * inside Allocations.Of, and the counters show that the calls really behaved.
 */
namespace FruitVolley.Engine.Tests;

public class DelayedCallAllocationTests
{
    sealed class Cooler : Component
    {
        [RuntimeOnly] public int Cooled;
        void CoolDown() => Cooled++; // a private operation, as the game's are
    }

    [Fact]
    public void Scheduling_cancelling_and_running_a_known_call_allocate_nothing()
    {
        using var world = new World();
        var cooler = world.CreateObject("Manager").AddComponent<Cooler>();
        var other = world.CreateObject("Other").AddComponent<Cooler>();
        var calls = world.DelayedCalls;
        // Four calls at once give the lists more room than the measured block needs.
        for (int i = 0; i < 4; i++) calls.Schedule(cooler, "CoolDown", 0);
        world.Frame(0.01f); // the lists grow and the operation is bound

        long bytes = Allocations.Of(() =>
        {
            calls.Schedule(cooler, "CoolDown", 0);
            calls.Schedule(cooler, "CoolDown", 5);
            calls.Cancel(cooler, "CoolDown");
            calls.Schedule(cooler, "CoolDown", 0);
            calls.Schedule(other, "CoolDown", 5);
            calls.CancelAll(other);
            world.Frame(0.01f);
        });
        // Four warm-up calls plus the one scheduled after Cancel make at least five.
        Assert.True(cooler.Cooled >= 5);
        Assert.Equal(0, other.Cooled);
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(0, bytes);
    }
}
