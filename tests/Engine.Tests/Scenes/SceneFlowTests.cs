/*
 * Pins down what happens when a world changes scenes: the order of lifecycle calls, which objects
 * survive, and what a failed load leaves behind. Small components record or count their own calls,
 * and the tests compare those records. Scenes come either from code, through CodeScenes, or from
 * files, through ContentLibrary. LoadScene only requests a change, which the end of the next Frame
 * carries out, while LoadSceneNow makes it at once. Some components use static fields, so the
 * tests belong to a collection that does not run in parallel.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

/// <summary>
/// The static fields of FlowSingleton and FlowRecorder are shared by the whole process, so a test
/// running alongside could change them midway. A test class joins by repeating this exact name in
/// its Collection attribute.
/// </summary>
[CollectionDefinition("scene singletons", DisableParallelization = true)]
public sealed class SceneSingletonCollection { }

/// <summary>Writes its life into a shared list, labelled.</summary>
public class FlowRecorder : Component
{
    public string label = "";
    /// <summary>
    /// Set by tests that build recorders in code. It takes precedence over the shared list.
    /// </summary>
    [RuntimeOnly] public List<string>? log;
    /// <summary>Where recorders made from files write (tests of this collection only).</summary>
    public static List<string>? shared;
    /// <summary>
    /// Uses the recorder's own list, then the shared one, and records nothing when both are null. A
    /// recorder labelled "a" writes "a:created".
    /// </summary>
    void Add(string what) => (log ?? shared)?.Add($"{label}:{what}");
    /// <summary>
    /// Starts at a value that is not the index of a scene, so the 1 read later shows that OnCreated
    /// ran and that the world had already switched by then.
    /// </summary>
    public int sceneAtCreation = -2;
    protected internal override void OnCreated() { sceneAtCreation = World.ActiveSceneIndex; Add("created"); }
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnStarted() => Add("started");
    protected internal override void OnFrame() => Add("frame");
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
}

/// <summary>Kept across scene changes from the moment it is created.</summary>
public class FlowKeeper : Component
{
    public int created, started;
    /// <summary>
    /// Only the object itself is handed over; its children stay because they hang below it.
    /// </summary>
    protected internal override void OnCreated() { created++; World.KeepAcrossScenes(Object); }
    protected internal override void OnStarted() => started++;
}

/// <summary>A first-scene singleton: the first one created stays in charge, a later copy removes its object when created.</summary>
public class FlowSingleton : Component
{
    /// <summary>
    /// Outlives any single world, so a test has to clear it, and createdCount with it, before it
    /// starts.
    /// </summary>
    public static FlowSingleton? instance;
    public static int createdCount;
    public int started, loadsSeen;

    protected internal override void OnCreated()
    {
        // Counted before the check below, so copies that remove themselves are included.
        createdCount++;
        // IsAlive may be asked of null and then says false, which is the case for the first one
        // created. It is also false for a destroyed component, so a dead singleton is replaced.
        // The return keeps a surplus copy from taking over or being kept across scenes.
        if (instance.IsAlive()) { Object.Destroy(); return; }
        instance = this;
        World.KeepAcrossScenes(Object);
    }

    // Subscribed when started, so the load it arrived with is not counted.
    protected internal override void OnStarted()
    {
        started++;
        World.SceneLoaded.Subscribe(OnSceneLoaded);
    }

    void OnSceneLoaded(SceneInfo scene, LoadMode mode) => loadsSeen++;
}

[Collection("scene singletons")]
public class SceneFlowTests
{
    /// <summary>
    /// Makes a detached object with one recorder per label, added in the order of the labels. The
    /// caller passes it on as a scene root or hangs it under another object.
    /// </summary>
    static SceneObject Recorded(World world, List<string> log, string name, params string[] labels)
    {
        var obj = world.CreateDetached(name);
        foreach (var label in labels) obj.AddComponent(new FlowRecorder { label = label, log = log });
        return obj;
    }

    [Fact]
    public void A_scene_change_runs_created_enabled_then_loaded_handlers_in_order_then_started()
    {
        var log = new List<string>();
        using var world = new World();
        // Scenes are numbered in the order they are added: Menu is 0 and Level is 1.
        world.SceneSource = new CodeScenes()
            .Add("Menu", w => new[] { Recorded(w, log, "Old", "old") })
            .Add("Level", w =>
            {
                var a = Recorded(w, log, "A", "a");
                // C is not among the returned roots and reaches the world only through its parent
                // A.
                Recorded(w, log, "C", "c").Transform.SetParent(a.Transform, false);
                return new[] { a, Recorded(w, log, "B", "b1", "b2") };
            });
        world.LoadSceneNow(0);
        // Runs a full frame first, so that the menu's recorder is past its start and has only a
        // plain frame left to log below.
        world.Frame(1 / 60f);

        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        Action<SceneInfo, LoadMode>? first = null;
        first = (scene, _) =>
        {
            // Logs the index passed to the handler next to the world's own, which shows that the
            // world already reports the new scene when handlers run.
            log.Add($"first:{scene.BuildIndex}:{world.ActiveSceneIndex}:{world.ActiveSceneName}");
            world.SceneLoaded.Unsubscribe(first!); // a handler may leave while the event runs
        };
        world.SceneLoaded.Subscribe(first);
        world.SceneLoaded.Subscribe((scene, _) => log.Add($"second:{scene.BuildIndex}"));
        log.Clear();

        world.LoadScene(1);
        Assert.Equal(0, world.ActiveSceneIndex); // takes effect at the end of the frame
        world.Frame(1 / 60f);
        // The old scene finishes its frame and is torn down before anything new is created. Each
        // new component is created and enabled before the next one is touched, parents before
        // children and A's whole branch before B. Started calls wait until the loaded handlers
        // have run, so a handler can still prepare objects before they start.
        Assert.Equal(new[]
        {
            "old:frame", "old:disabled", "old:destroyed",
            "a:created", "a:enabled", "c:created", "c:enabled", "b1:created", "b1:enabled", "b2:created", "b2:enabled",
            "first:1:1:Level", "second:1",
            "a:started", "c:started", "b1:started", "b2:started",
        }, log);
        Assert.Equal((1, "Level"), (world.ActiveSceneIndex, world.ActiveSceneName));
        Assert.Equal(1, world.FindFirst<FlowRecorder>()!.sceneAtCreation);

        log.Clear();
        world.LoadSceneNow(0);
        // Single fails on two matches, so this also shows that the first handler is really gone
        // after leaving during the event.
        Assert.Equal("second:0", log.Single(l => l.StartsWith("first") || l.StartsWith("second")));
    }

    [Fact]
    public void A_loaded_handler_still_runs_after_the_object_that_subscribed_it_is_gone()
    {
        using var world = new World();
        var seen = new List<(int, bool)>();
        world.SceneSource = new CodeScenes()
            .Add("Menu", w =>
            {
                var button = w.CreateDetached("Button");
                var probe = (LoaderProbe)button.AddComponent(new LoaderProbe { count = 3 });
                int wanted = probe.count; // the handler keeps what it needs, not the component
                // Subscribed while the scene is still being built, so the handler already hears
                // this scene's own load. That gives (3, true), and the next load gives (3, false)
                // once the button is destroyed.
                world.SceneLoaded.Subscribe((_, _) => seen.Add((wanted, probe.IsAlive())));
                return new[] { button };
            })
            .Add("Level", w => Array.Empty<SceneObject>());
        world.LoadSceneNow(0);
        world.LoadSceneNow(1);
        Assert.Equal(new[] { (3, true), (3, false) }, seen);
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_two_changes_with_their_children()
    {
        using var world = new World();
        world.SceneSource = new CodeScenes()
            .Add("Menu", w =>
            {
                var keeper = w.CreateDetached("Keeper");
                keeper.AddComponent<FlowKeeper>();
                w.CreateDetached("Badge").Transform.SetParent(keeper.Transform, false);
                return new[] { keeper, w.CreateDetached("Floor") };
            })
            .Add("One", w => new[] { w.CreateDetached("Hill") })
            .Add("Two", w => new[] { w.CreateDetached("River") });
        world.LoadSceneNow(0);
        world.Frame(1 / 60f);
        var keeper = world.Find("Keeper")!;
        var floor = world.Find("Floor")!;
        world.LoadScene(1);
        world.Frame(1 / 60f);
        // Taken while scene 1 is active, since the test needs the reference after the object has
        // left the world.
        var hill = world.Find("Hill")!;
        world.LoadScene(2);
        world.Frame(1 / 60f);

        Assert.Same(keeper, world.Find("Keeper"));
        Assert.True(keeper.IsAlive() && world.Find("Badge").IsAlive());
        Assert.False(floor.IsAlive() || hill.IsAlive());
        // Kept objects come before those of the new scene, and Floor and Hill are gone.
        Assert.Equal(new[] { "Keeper", "Badge", "River" }, world.Objects.Select(o => o.Name));
        var component = keeper.GetComponent<FlowKeeper>()!;
        // A kept component is not created or started again when scenes change.
        Assert.Equal((1, 1), (component.created, component.started));
        // A kept object belongs to no scene and reports -1, while River reports the index of the
        // scene it came with.
        Assert.Equal((-1, 2), (keeper.SceneIndex, world.Find("River")!.SceneIndex));
    }

    [Fact]
    public void Reloading_the_first_scene_leaves_the_first_singleton_in_charge()
    {
        FlowSingleton.instance = null;
        FlowSingleton.createdCount = 0;
        var log = new List<string>();
        // FlowSingleton stands before the recorder and the child panel. On the second load it
        // destroys its object first, so neither of them gets as far as OnCreated. Moving it
        // further down would change what the log shows.
        using var content = new TempContent(null,
            ("build.json", """{ "scenes": ["0-Menu.json", "1-Level.json"] }"""),
            ("scenes/0-Menu.json", """
                { "objects": [
                  { "name": "GameManager", "components": [ { "class": "FlowSingleton" }, { "class": "FlowRecorder", "label": "sibling" } ],
                    "children": [ { "name": "Panel", "components": [ { "class": "FlowRecorder", "label": "child" } ] } ] },
                  { "name": "Blanket" } ] }
                """),
            ("scenes/1-Level.json", """{ "objects": [ { "name": "Table" } ] }"""));
        using var world = new World();
        // The returned library is not needed: reading the content with this world is enough for
        // LoadSceneNow to find the scenes by index.
        ContentLibrary.Load(content.Root, world);
        FlowRecorder.shared = log;
        world.LoadSceneNow(0);
        world.Frame(1 / 60f);
        var first = FlowSingleton.instance!;
        world.LoadScene(1);
        world.Frame(1 / 60f);
        // Drops the records of the first load, so that a created or started entry found later can
        // only come from the reload.
        log.Clear();
        world.LoadScene(0);
        world.Frame(1 / 60f);

        Assert.Same(first, FlowSingleton.instance);
        // One for the singleton in charge and one for the copy that arrived with the reload.
        Assert.Equal(2, FlowSingleton.createdCount);
        var managers = world.FindAll<FlowSingleton>();
        Assert.Equal(new[] { first }, managers);
        Assert.Equal(new[] { "GameManager", "Panel", "Blanket" }, world.Objects.Select(o => o.Name));
        // Loads seen are scene 1 and then scene 0 again. The very first load came before OnStarted
        // subscribed.
        Assert.Equal((1, 2), (first.started, first.loadsSeen));
        // The arriving copy's other components and children never came to life.
        Assert.DoesNotContain(log, l => l.EndsWith(":created") || l.EndsWith(":started"));
        // From here on a recorder without a list of its own writes nowhere.
        FlowRecorder.shared = null;
    }

    [Fact]
    public void A_broken_scene_is_not_loaded_and_the_current_one_stays()
    {
        // Scene 1 is well-formed JSON with an unknown class. Reading the library accepts it, and
        // the problem only comes up when the scene is asked for.
        using var content = new TempContent(null,
            ("build.json", """{ "scenes": ["0-Menu.json", "1-Level.json"] }"""),
            ("scenes/0-Menu.json", """{ "objects": [ { "name": "Blanket" } ] }"""),
            ("scenes/1-Level.json", """{ "objects": [ { "name": "Table", "components": [ { "class": "Nope" } ] } ] }"""));
        using var world = new World();
        using var capture = world.Log.Capture();
        ContentLibrary.Load(content.Root, world);
        world.LoadSceneNow(0);
        var blanket = world.Find("Blanket");
        world.LoadScene(1);
        // The failed load does not throw out of Frame; it ends up in the log, which is captured
        // above.
        world.Frame(1 / 60f);

        Assert.Equal(0, world.ActiveSceneIndex);
        Assert.True(blanket.IsAlive());
        // All problems of a scene go into one error entry, hence Single. With one problem the
        // heading uses the singular.
        Assert.Equal(
            "Scene 1 was not loaded: 1 content problem:" + Environment.NewLine + "content/scenes/1-Level.json: Table: unknown component class \"Nope\"",
            Assert.Single(capture.Texts(LogLevel.Error)));
    }
}
