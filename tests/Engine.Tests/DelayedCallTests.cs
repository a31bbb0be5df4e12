/*
 * Covers delayed calls made by method name on a component: when they fire, how they are cancelled,
 * which names are accepted, and what destruction does to them. Make builds a world with one Caller
 * on an object; the tests schedule through the component, step the world with Frame, and read the
 * texts its methods wrote to the calls list. Game time moves only by the steps given to Frame, so
 * the time in each text is exact to the two decimals shown.
 */
namespace FruitVolley.Engine.Tests;

public class DelayedCallTests
{
    /// <summary>
    /// Mixes a private method, a public one and one with a parameter, so name lookup can be tested
    /// against each kind.
    /// </summary>
    class Caller : Component
    {
        public readonly List<string> calls = new();
        void CoolDown() => calls.Add($"CoolDown at {Time.GameTime:0.00}");
        public void GameOver() => calls.Add($"GameOver at {Time.GameTime:0.00}");
        public void WithArgument(int x) => calls.Add("WithArgument");
    }

    sealed class DerivedCaller : Caller
    {
        void HideInventory() => calls.Add("HideInventory");
    }

    /// <summary>
    /// The caller of Make owns the world and must dispose it, which the tests do through the
    /// discarded using variable.
    /// </summary>
    static (World, Caller) Make(Caller? c = null)
    {
        var world = new World();
        var caller = (Caller)world.CreateObject("Manager").AddComponent(c ?? new Caller());
        return (world, caller);
    }

    /// <summary>
    /// One frame runs before scheduling, so delays count from dt and not from 0. With delay 0.3 and
    /// dt 0.25 the call is due at 0.55; the frame at 0.50 is too early and the one at 0.75 fires
    /// it. A zero delay still waits for the next frame, hence 0.20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, "CoolDown at 0.60")]
    [InlineData(1f, 0.25f, "CoolDown at 1.25")]
    [InlineData(0f, 0.1f, "CoolDown at 0.20")]
    [InlineData(0.3f, 0.25f, "CoolDown at 0.75")]
    public void A_delayed_call_fires_once_at_the_first_frame_past_its_time(float delay, float dt, string expected)
    {
        var (world, c) = Make();
        using var _ = world;
        world.Frame(dt);
        c.CallLater("CoolDown", delay);
        for (int i = 0; i < 20; i++) world.Frame(dt);
        Assert.Equal(new[] { expected }, c.calls);
    }

    [Fact]
    public void Calls_cancel_by_name_or_all()
    {
        var (world, c) = Make();
        using var _ = world;
        c.CallLater("CoolDown", 0.1f);
        c.CallLater("GameOver", 0.2f);
        c.CallLater("CoolDown", 0.3f);
        // Both pending CoolDown calls go, the one at 0.1 and the one at 0.3, while GameOver keeps
        // its place.
        c.CancelCall("CoolDown");
        Assert.False(c.IsCallPending("CoolDown"));
        Assert.True(c.IsCallPending("GameOver"));
        for (int i = 0; i < 10; i++) world.Frame(0.1f);
        Assert.Equal(new[] { "GameOver at 0.20" }, c.calls);

        c.CallLater("CoolDown", 0.1f);
        c.CallLater("GameOver", 0.1f);
        c.CancelAllCalls();
        for (int i = 0; i < 5; i++) world.Frame(0.1f);
        // The single entry is the GameOver from the first half; nothing was added after
        // CancelAllCalls.
        Assert.Single(c.calls);
    }

    [Theory]
    [InlineData("NoSuchThing")]
    [InlineData("WithArgument")]     // not parameterless
    [InlineData("DestroyComponent")] // the engine's, not the component's own
    [InlineData("coolDown")]         // names are exact
    public void An_unknown_name_logs_an_error_and_schedules_nothing(string name)
    {
        var (world, c) = Make();
        using var _ = world;
        // Captures the log so that the expected error can be read back and counted.
        using var log = world.Log.Capture();
        c.CallLater(name, 0f);
        world.Frame(0.1f);
        Assert.Empty(c.calls);
        Assert.Equal(0, world.DelayedCalls.PendingCount);
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains($"\"{name}\"", error);
        Assert.True(c.IsAlive());
    }

    [Fact]
    public void Names_resolve_to_operations_of_the_class_and_its_game_base_classes()
    {
        var (world, c) = Make(new DerivedCaller());
        using var _ = world;
        // HideInventory is private to the derived class and CoolDown private to its base, so the
        // lookup has to walk up the class chain. Calls due in the same frame run in the order they
        // were scheduled.
        c.CallLater("HideInventory", 0f);
        c.CallLater("CoolDown", 0f);
        world.Frame(0.1f);
        Assert.Equal(new[] { "HideInventory", "CoolDown at 0.10" }, c.calls);
    }

    [Fact]
    public void A_destroyed_component_gets_no_call()
    {
        var (world, c) = Make();
        using var _ = world;
        c.CallLater("CoolDown", 0.2f);
        // Destroyed before the call is due at 0.2, and the five frames run well past that time.
        c.Object.Destroy();
        for (int i = 0; i < 5; i++) world.Frame(0.1f);
        Assert.Empty(c.calls);
    }
}
