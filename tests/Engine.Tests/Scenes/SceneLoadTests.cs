/*
 * Loads scenes into a world and checks the order in which components and subscribers hear of it.
 * Scenes builds the root objects for an index and gives its one Journal to the components it adds,
 * so lines from managers and pieces fall into a single ordered list. LoadScene only queues a load,
 * and the next Frame carries it out. The Manager keeps its object across loads, so returning to
 * scene 0 builds a second one that must give way.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class SceneLoadTests
{
    sealed class Manager : Component
    {
        public Journal journal = new();

        protected internal override void OnCreated()
        {
            // Leaves out itself and any manager already due for destruction, so the first manager
            // finds none and stays.
            var existing = World.FindAll<Manager>().FirstOrDefault(m => m != this && !m.IsDestroyRequested);
            // Destroy only asks: the object goes later in the frame. The return stops the
            // duplicate from being kept and from subscribing, which would log each load twice.
            if (existing != null) { journal.Add("duplicate leaves"); Object.Destroy(); return; }
            World.KeepAcrossScenes(Object);
            World.SceneLoaded.Subscribe(OnLoaded);
            journal.Add("manager created");
        }
        void OnLoaded(SceneInfo scene, LoadMode mode) => journal.Add($"loaded {scene.BuildIndex}");
        protected internal override void OnStarted() => journal.Add("manager started");
        protected internal override void OnDestroyed() => journal.Add("manager destroyed");
    }

    sealed class Piece : Component
    {
        public Journal journal = new();
        protected internal override void OnCreated() => journal.Add(Name + " created");
        protected internal override void OnEnabled() => journal.Add(Name + " enabled");
        protected internal override void OnStarted() => journal.Add(Name + " started");
        protected internal override void OnDestroyed() => journal.Add(Name + " destroyed");
    }

    sealed class Scenes : ISceneSource
    {
        public readonly Journal Journal = new();
        public int SceneCount => 2;
        public string SceneName(int buildIndex) => buildIndex == 0 ? "Menu" : "Level";

        public IReadOnlyList<SceneObject> Build(int buildIndex, World world)
        {
            var roots = new List<SceneObject>();
            if (buildIndex == 0)
            {
                var m = world.CreateDetached("GameManager");
                m.AddComponent(new Manager { journal = Journal });
                var child = world.CreateDetached("ManagerChild");
                // The child is not listed in roots; it enters the world through its parent.
                child.Transform.SetParent(m.Transform, false);
                roots.Add(m);
            }
            var piece = world.CreateDetached(buildIndex == 0 ? "MenuButton" : "Launcher");
            piece.AddComponent(new Piece { journal = Journal });
            roots.Add(piece);
            return roots;
        }
    }

    [Fact]
    public void A_scene_load_creates_then_notifies_then_starts_and_keeps_survivors()
    {
        var scenes = new Scenes();
        using var world = new World { SceneSource = scenes };
        world.LoadSceneNow(0);
        world.Frame(1 / 60f);
        scenes.Journal.Clear();

        world.LoadScene(1);
        Assert.NotNull(world.Find("MenuButton")); // the load waits for the end of the frame
        world.Frame(1 / 60f);

        // The old scene goes first, then the new objects are created and enabled, then subscribers
        // hear of the load, and starts come last. The manager's "loaded 1" shows that its
        // subscription outlived its scene.
        Assert.Equal(new[] { "MenuButton destroyed", "Launcher created", "Launcher enabled", "loaded 1", "Launcher started" }, scenes.Journal.Lines);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.NotNull(world.Find("GameManager"));
        Assert.NotNull(world.Find("ManagerChild")); // kept with its children
        Assert.Null(world.Find("MenuButton"));

        // Back to the menu: its second manager sees the first and leaves before it is ever enabled.
        scenes.Journal.Clear();
        world.LoadScene(0);
        world.Frame(1 / 60f);
        // "loaded 0" comes once, from the first manager, since the duplicate left before
        // subscribing. The duplicate never starts, and its destruction is logged last, after the
        // new scene's starts.
        Assert.Equal(new[] { "Launcher destroyed", "duplicate leaves", "MenuButton created", "MenuButton enabled", "loaded 0", "MenuButton started", "manager destroyed" }, scenes.Journal.Lines);
        Assert.Single(world.FindAll<Manager>());
    }

    [Fact]
    public void Loading_an_index_outside_the_build_list_is_an_error_in_the_log()
    {
        using var world = new World { SceneSource = new Scenes() };
        using var log = world.Log.Capture();
        // Scenes has two entries, so only 0 and 1 are valid. The request is refused at once: no
        // exception, nothing left pending, one error logged.
        world.LoadScene(6);
        Assert.False(world.IsSceneLoadPending);
        Assert.Single(log.Texts(LogLevel.Error));
    }
}
