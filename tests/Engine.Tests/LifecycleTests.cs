/*
 * Checks the order of life events for an object with two components and for a clone that outlives
 * it. Recorder writes to one static list, which the test replaces at its start.
 */
using System.Collections;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so clones write here without being handed a reference; a test that uses it has
        /// to reset it first.
        /// </summary>
        public static List<string> Lines = new();
        public string label = "";
        protected internal override void OnCreated() => Lines.Add(label + ":created");
        protected internal override void OnEnabled() => Lines.Add(label + ":enabled");
        protected internal override void OnStarted() => Lines.Add(label + ":started");
        protected internal override void OnFrame() => Lines.Add(label + ":frame");
        protected internal override void OnDisabled() => Lines.Add(label + ":disabled");
        protected internal override void OnDestroyed() => Lines.Add(label + ":destroyed");
    }

    [Fact]
    public void Two_components_and_a_clone_follow_the_life_order()
    {
        Recorder.Lines = new();
        using var world = new World();
        var obj = world.CreateDetached("A");
        obj.AddComponent(new Recorder { label = "a" });
        obj.AddComponent(new Recorder { label = "b" });
        world.Bring(obj);
        world.Frame(1 / 60f);
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "a:started", "b:started", "a:frame", "b:frame" }, Recorder.Lines);
        Recorder.Lines.Clear();
        world.Clone(obj);
        obj.Destroy();
        world.Frame(1 / 60f);
        // Clones keep their labels: the created, enabled and started lines are the clone's, the
        // frame lines come from both objects, and the last four are the original's, which still
        // updates in the frame that destroys it.
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "a:started", "b:started",
            "a:frame", "b:frame", "a:frame", "b:frame", "a:disabled", "a:destroyed", "b:disabled", "b:destroyed" }, Recorder.Lines);
    }
}
