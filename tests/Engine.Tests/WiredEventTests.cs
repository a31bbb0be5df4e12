/*
 * Tests events whose calls are stored as a target object, a component class name, an operation
 * name and an optional argument, and are looked up when the event fires. Rig gives most tests a
 * world, a target carrying a Counter and an empty event; they add calls, invoke, and read the
 * counters. The remaining cases cover cloning, failing calls and plain code listeners.
 */
namespace FruitVolley.Engine.Tests;

public class WiredEventTests
{
    /// <summary>
    /// The order matters: the number 1 in the Calls rows has to mean Large.
    /// </summary>
    public enum Size { Small, Large }

    public sealed class Counter : Component
    {
        [RuntimeOnly] public int Hits;
        public float Total;
        public Size LastSize;
        public void Hit() => Hits++;
        public void Add(float amount) => Total += amount;
        public void Pick(Size size) => LastSize = size;
        public bool HitAndTell() { Hits++; return true; }
    }

    public sealed class OtherCounter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    /// <summary>
    /// The event starts without calls, and the target already has its Counter but no other test
    /// component.
    /// </summary>
    static (World World, SceneObject Target, WiredEvent Event) Rig()
    {
        var world = new World();
        var target = world.CreateObject("Target");
        target.AddComponent<Counter>();
        return (world, target, new WiredEvent());
    }

    /// <summary>
    /// Each row holds the operation, its argument and the expected state written as Hits, Total and
    /// LastSize. The two untouched values stay in the text, so a call that reached the wrong
    /// operation shows up.
    /// </summary>
    public static TheoryData<string, object?, string> Calls => new()
    {
        { "Hit", null, "1 0 Small" },
        { "Add", 2.5, "0 2.5 Small" },      // a number from a scene file comes as a double
        { "Pick", "Large", "0 0 Large" },   // an enum by name
        { "Pick", 1L, "0 0 Large" },        // an enum by number
        { "HitAndTell", null, "1 0 Small" }, // a result is dropped
    };

    [Theory, MemberData(nameof(Calls))]
    public void ABoundCallDoesItsWorkAndAllocatesNothingWhenFiredAgain(string operation, object? argument, string effect)
    {
        var (world, target, wired) = Rig();
        wired.Add(target, nameof(Counter), operation, argument);
        int listened = 0;
        wired.AddListener(() => listened++);
        wired.Invoke(); // binds
        var counter = target.GetComponent<Counter>()!;
        // Invariant formatting keeps 2.5 from becoming "2,5" under another culture.
        Assert.Equal(effect, FormattableString.Invariant($"{counter.Hits} {counter.Total} {counter.LastSize}"));
        Assert.Equal(1, listened);
        Assert.Equal(0, world.Log.ErrorCount);

        // The first Invoke did the binding, so these hundred must run without allocating.
        long bytes = Allocations.Of(() => { for (int i = 0; i < 100; i++) wired.Invoke(); });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ACallFollowsItsTargetsComponentsWhenTheyChange()
    {
        var (world, target, wired) = Rig();
        wired.Add(target, nameof(OtherCounter), "Hit");
        wired.Invoke(); // nothing of that class yet: skipped
        var other = target.AddComponent<OtherCounter>();
        wired.Invoke();
        Assert.Equal(1, other.Hits);

        other.DestroyComponent();
        // A frame passes between the destruction and the new component. The event must then find
        // the second one, while the first keeps its single hit.
        world.Frame(0.01f);
        var second = target.AddComponent<OtherCounter>();
        wired.Invoke();
        Assert.Equal(1, other.Hits);
        Assert.Equal(1, second.Hits);
    }

    [Fact]
    public void AClonedEventCallsTheClonesComponentNotTheOriginals()
    {
        var (world, target, _) = Rig();
        // The button is a child of the target, so cloning the target copies both the event's owner
        // and the object it calls. The copied event must then point inside the copy.
        var button = world.CreateObject("Button", target.Transform);
        var holder = button.AddComponent<Holder>();
        holder.Event.Add(target, nameof(Counter), "Hit");
        holder.Event.Invoke();

        var copy = world.Clone(target);
        copy.Transform.Children[0].Object.GetComponent<Holder>()!.Event.Invoke();
        Assert.Equal(1, target.GetComponent<Counter>()!.Hits);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
    }

    [Fact]
    public void AFailingOperationIsLoggedAndTheRestStillRun()
    {
        var (world, target, wired) = Rig();
        target.AddComponent<Thrower>();
        // Three calls fail in different ways: one throws, one names no existing operation, and one
        // has an argument that is not a number. Each logs one error, and the valid Hit comes last
        // to show that none of them stops the event.
        wired.Add(target, nameof(Thrower), "Fail");
        wired.Add(target, nameof(Counter), "Missing");
        wired.Add(target, nameof(Counter), "Add", "not a number");
        wired.Add(target, nameof(Counter), "Hit");
        wired.Invoke();
        Assert.Equal(1, target.GetComponent<Counter>()!.Hits);
        Assert.Equal(3, world.Log.ErrorCount);
    }

    [Fact]
    public void AListenerMayRemoveItselfWhileTheEventRuns()
    {
        var wired = new WiredEvent();
        int first = 0, second = 0;
        Action? once = null;
        // The lambda removes itself through the variable, which therefore has to be declared
        // before it is assigned.
        once = () => { first++; wired.RemoveListener(once!); };
        wired.AddListener(once);
        wired.AddListener(() => second++);
        wired.Invoke();
        wired.Invoke();
        // The second listener ran in both rounds, so the removal during the first did not make the
        // event skip it.
        Assert.Equal((1, 2), (first, second));
    }

    public sealed class Holder : Component { public WiredEvent Event = new(); }

    public sealed class Thrower : Component
    {
        public void Fail() => throw new InvalidOperationException("boom");
    }
}
