/*
 * Measures the managed memory allocated when operations are scheduled by name, cancelled and run.
 * Each test first warms up the scheduler, so that growing its lists falls outside the measured
 * part. The first test then expects known calls to cost nothing; the second compares an operation
 * marked CalledLater with an unmarked one at their first scheduling.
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
        // Four calls wait at once, as many as the measured block schedules in all, so its lists
        // need not grow there.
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
        // Four warm-up runs and one in the measured frame make 5.
        Assert.True(cooler.Cooled >= 5);
        Assert.Equal(0, other.Cooled);
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(0, bytes);
    }

    sealed class Fuse : Component
    {
        [RuntimeOnly] public int Blown, Reset;
        [CalledLater] void Blow() => Blown++;
        void Unmarked() => Reset++;
    }

    // A crate knocked in the middle of play lights its fuse: the first call of its class must not compile then.
    [Fact]
    public void A_marked_operation_is_ready_when_its_class_comes_to_life_and_its_first_call_allocates_nothing()
    {
        using var world = new World();
        var cooler = world.CreateObject("Manager").AddComponent<Cooler>();
        for (int i = 0; i < 4; i++) world.DelayedCalls.Schedule(cooler, "CoolDown", 0);
        world.Frame(0.01f); // the scheduler's lists have grown
        var fuse = world.CreateObject("Crate").AddComponent<Fuse>();
        // This frame brings the fuse to life, which readies its marked operation before measuring
        // starts.
        world.Frame(0.01f);

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fuse.CallLater("Blow", 0);
        long marked = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        fuse.CallLater("Unmarked", 0);
        long unmarked = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Frame(0.01f);

        // Both calls had no delay, so the one frame ran each of them once.
        Assert.Equal((1, 1), (fuse.Blown, fuse.Reset));
        Assert.Equal(0, marked);
        Assert.True(unmarked > 0, "an unmarked operation is compiled at its first call (what the mark saves)");
    }
}
