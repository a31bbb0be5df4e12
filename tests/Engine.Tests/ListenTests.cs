/*
 * Checks when event subscriptions begin and end: with enabling, with destruction, after one call,
 * or by clearing a whole assembly. Small components subscribe to the static events in Bells, and
 * short scripts of words such as "hide show ring" drive them step by step before the counts are
 * compared. Since those events outlive each World, tests that count listeners clear them first.
 * Destruction is only asked for by the destroy calls and takes effect in the next World.Frame.
 */
using System.Reflection;

namespace FruitVolley.Engine.Tests;

/// <summary>Class-wide events a test can empty in one call, and subscriptions owned by their component.</summary>
public static class Bells
{
    public static readonly ClassEvent Ring = new();
    public static readonly ClassEvent<int> Count = new();
    /// <summary>
    /// Private on purpose for the clearing test: HiddenCount and AddHidden are its way in from
    /// outside the class.
    /// </summary>
    static readonly ClassEvent<string, int> Hidden = new();
    public static int HiddenCount => Hidden.Count;
    public static void AddHidden() => Hidden.Subscribe((_, _) => { });
}

public class ListenTests
{
    /// <summary>Listens to the bells while enabled; one counter listens only once.</summary>
    sealed class Ringer : Component
    {
        public int rings, counted;
        public bool once;
        /// <summary>
        /// Runs on each enable, so disabling has to drop both subscriptions, or a hide and show
        /// would leave two of each.
        /// </summary>
        protected internal override void OnEnabled()
        {
            Listen(Bells.Ring, OnRing);
            Listen(Bells.Count, OnCount);
        }
        void OnRing()
        {
            rings++;
            // Stops listening while the event is still being raised. The method is passed by name
            // again because an equal delegate is needed to find the subscription; a second lambda
            // would not match the first.
            if (once) Unlisten(Bells.Ring, OnRing);
        }
        void OnCount(int n) => counted += n;
    }

    /// <summary>Listens from its creation, before it is ever enabled.</summary>
    sealed class Early : Component
    {
        public int rings;
        protected internal override void OnCreated() => Listen(Bells.Ring, () => rings++);
    }

    [Theory]
    [InlineData("ring", 1, 1)]
    [InlineData("hide ring", 0, 0)]
    [InlineData("hide show ring", 1, 1)]                   // listening again on enable: once, not twice
    [InlineData("disable ring enable ring", 1, 1)]
    [InlineData("destroy frame ring", 0, 0)]
    [InlineData("destroy ring", 1, 1)]                     // still listening until destruction takes effect
    [InlineData("once ring ring", 1, 2)]                   // a handler may stop listening early
    public void A_listened_event_is_heard_while_enabled_and_never_after(string script, int rings, int counted)
    {
        using var world = new World();
        // Listeners left by another test would raise the count checked at the end.
        ClassEvents.ClearAll(typeof(Bells).Assembly);
        var ringer = world.CreateObject("Ringer").AddComponent<Ringer>();
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                // Both events go out each time, so "once ring ring" gives 1 ring but a count of 2.
                case "ring": Bells.Ring.Raise(); Bells.Count.Raise(1); break;
                case "hide": ringer.Object.SetActive(false); break;
                case "show": ringer.Object.SetActive(true); break;
                case "disable": ringer.Enabled = false; break;
                case "enable": ringer.Enabled = true; break;
                case "destroy": ringer.DestroyComponent(); break;
                // No time passes, but the frame carries out a pending destruction: "destroy ring"
                // is still heard, "destroy frame ring" is not.
                case "frame": world.Frame(0f); break;
                case "once": ringer.once = true; break;
            }
        }
        Assert.Equal((rings, counted), (ringer.rings, ringer.counted));
        // The count of calls alone could miss a leftover subscription; two here would mean that
        // enabling again added to the old one.
        Assert.True(Bells.Ring.Count <= 1);
    }

    /// <summary>Listens once, at its creation, for the lifetime it is given.</summary>
    sealed class Keeper : Component
    {
        /// <summary>
        /// Static because OnCreated reads it while the component is being made, so it must be set
        /// before AddComponent.
        /// </summary>
        public static Lifetime Next;
        public int rings;
        protected internal override void OnCreated() => Listen(Bells.Ring, () => rings++, Next);
    }

    /// <summary>
    /// UntilDestroyed hears the ring while hidden too, hence 3. FirstCall also ends with hiding, so
    /// "hide show ring" gives 0 although it was never called.
    /// </summary>
    [Theory]
    // lifetime, script, rings heard
    [InlineData(Lifetime.WhileEnabled, "ring hide show ring", 1)]   // listened at creation: gone with the hiding
    [InlineData(Lifetime.UntilDestroyed, "ring hide ring show ring", 3)]
    [InlineData(Lifetime.UntilDestroyed, "destroy frame ring", 0)]
    [InlineData(Lifetime.FirstCall, "ring ring", 1)]
    [InlineData(Lifetime.FirstCall, "hide show ring", 0)]
    public void A_subscription_lasts_as_long_as_its_lifetime_and_leaves_nothing_behind(Lifetime lifetime, string script, int rings)
    {
        using var world = new World();
        ClassEvents.ClearAll(typeof(Bells).Assembly);
        Keeper.Next = lifetime;
        var keeper = world.CreateObject("Keeper").AddComponent<Keeper>();
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "ring": Bells.Ring.Raise(); break;
                case "hide": keeper.Object.SetActive(false); break;
                case "show": keeper.Object.SetActive(true); break;
                case "destroy": keeper.DestroyComponent(); break;
                case "frame": world.Frame(0f); break;
            }
        }
        Assert.Equal(rings, keeper.rings);
        // Needed for the rows that leave the component alive: UntilDestroyed lets go only once its
        // owner is gone.
        keeper.Object.Destroy();
        world.Frame(0f);
        Assert.Equal(0, Bells.Ring.Count);
    }

    [Theory]
    // scene asked for (2 cannot be built), loads heard, failures heard
    [InlineData(1, 1, 0)]
    [InlineData(2, 0, 1)]
    public void A_next_load_subscription_hears_one_outcome_and_goes(int scene, int loads, int failures)
    {
        using var world = new World();
        world.SceneSource = new CodeScenes()
            .Add(w => new[] { w.CreateDetached("Button") })
            .Add(w => new[] { w.CreateDetached("Level") })
            .Add(_ => throw new ContentException(Array.Empty<ContentProblem>()));
        world.LoadSceneNow(0);
        int heardLoads = 0, heardFailures = 0;
        // Subscribed after scene 0 has loaded, so that load is not counted.
        world.OnNextLoad((_, _) => heardLoads++, _ => heardFailures++);

        world.LoadSceneNow(scene);
        // This load succeeds in both rows and must go unheard, as the first outcome has used up
        // the subscription.
        world.LoadSceneNow(1);

        Assert.Equal((loads, failures), (heardLoads, heardFailures));
        // One outcome has to remove both handlers, including the one that was not called.
        Assert.Equal((0, 0), (world.SceneLoaded.Count, world.SceneLoadFailed.Count));
    }

    [Fact]
    public void A_component_destroyed_before_it_was_enabled_drops_what_it_listened_to()
    {
        using var world = new World();
        ClassEvents.ClearAll(typeof(Bells).Assembly);
        var obj = world.CreateDetached("Early");
        // Disabled before it enters the world, so no disabling will come later to end the
        // subscription; destruction must do it.
        obj.AddComponent<Early>().Enabled = false;
        world.Bring(obj);
        Assert.Equal(1, Bells.Ring.Count);
        obj.Destroy();
        world.Frame(0f);
        Assert.Equal(0, Bells.Ring.Count);
    }

    [Fact]
    public void One_call_empties_every_class_wide_event_of_an_assembly_private_ones_too()
    {
        Bells.Ring.Subscribe(() => { });
        Bells.Count.Subscribe(_ => { });
        Bells.AddHidden();
        ClassEvents.ClearAll(typeof(Bells).Assembly);
        Assert.Equal((0, 0, 0), (Bells.Ring.Count, Bells.Count.Count, Bells.HiddenCount));
    }
}
