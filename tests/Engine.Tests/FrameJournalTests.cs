/*
 * Runs one frame that contains two fixed steps and checks the exact order of input, steps,
 * contacts, routines, rendering, destruction and a scene change. The parts of the test scene write
 * to one shared Journal when the engine calls them, so the order of its lines is the order of the
 * calls. A zero-length frame first starts the components; the test then clears the journal, turns
 * recording on and runs the frame it measures. The ball's handlers cause most of the events: they
 * add a component, queue a delayed call, destroy the victim and ask for the next scene.
 */
using System.Collections;
using System.Numerics;
using FruitVolley.Engine.Tests.Physics;

namespace FruitVolley.Engine.Tests;

/// <summary>One frame with every phase in it, written down as it happens: the order of a frame, pinned.</summary>
public class FrameJournalTests
{
    sealed class Pointer(ScriptedInput input, Journal journal) : IInputSource
    {
        public void Poll(InputState state, World world)
        {
            // Written before the script is polled, so "input" stands ahead of anything the press
            // sets off.
            journal.Add("input");
            input.Poll(state, world);
        }
    }

    sealed class Button : Component, IPointerDownHandler
    {
        public Journal journal = null!;
        public void OnPointerDown(PointerEvent e) => journal.Add("pointer down");
    }

    /// <summary>A falling ball inside a trigger zone: hears every per-object phase.</summary>
    sealed class Ball : Component
    {
        public Journal journal = null!;
        /// <summary>
        /// While false, the ball writes nothing and has no side effects, so the warm-up frame can
        /// start it without using up the victim, the spawn or the scene change.
        /// </summary>
        public bool recording;
        public SceneObject victim = null!;
        /// <summary>
        /// Lets only the first recorded contact add a Newcomer; a second one would put extra
        /// "spawned" lines into the journal.
        /// </summary>
        bool _spawned;

        void Note(string what) { if (recording) journal.Add(what); }
        /// <summary>
        /// Read when the handler runs, so the number shows on which side of the simulation it ran:
        /// in the first step OnStep sees 0 and the trigger handler sees 1.
        /// </summary>
        long Simulated => World.Physics.StepCount;

        protected internal override void OnStarted() => StartRoutine(Ticks());
        /// <summary>
        /// Never ends by itself. Yielding null waits for the next frame, so the measured frame gets
        /// one "routine" line, however many steps it holds.
        /// </summary>
        IEnumerator Ticks()
        {
            while (true) { Note("routine"); yield return null; }
        }

        protected internal override void OnStep() => Note($"step (simulated {Simulated})");
        protected internal override void OnContactEnter(Contact contact)
        {
            Note($"contact (simulated {Simulated})");
            if (!recording || _spawned) return;
            _spawned = true;
            // The new component is created and enabled inside this call, in the middle of a step,
            // but its start waits until the steps of the frame are over.
            Object.AddComponent(new Newcomer { journal = journal, label = "spawned" });
        }
        protected internal override void OnTriggerEnter(Collider other) => Note($"trigger (simulated {Simulated})");
        protected internal override void OnFrame()
        {
            Note("frame");
            // The warm-up frame reaches this method too; without the return, the victim and the
            // first scene would be gone before the measured frame.
            if (!recording) return;
            // A delay of zero does not run inline: "delayed" comes after "routine", later in the
            // same frame.
            CallLater(nameof(Later), 0f);
            // Only a request, like the scene load below: the late updates and the render still run
            // before either takes effect.
            victim.Destroy();
            World.LoadScene(1);
        }
        public void Later() => Note("delayed");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDestroyed() => Note("ball destroyed");
    }

    sealed class Newcomer : Component
    {
        public Journal journal = null!;
        public string label = "";
        protected internal override void OnCreated() => journal.Add(label + " created");
        protected internal override void OnEnabled() => journal.Add(label + " enabled");
        protected internal override void OnStarted() => journal.Add(label + " started");
    }

    sealed class Victim : Component
    {
        public Journal journal = null!;
        protected internal override void OnDestroyed() => journal.Add("victim destroyed");
    }

    /// <summary>Runs after the engine's own modules in each of their phases.</summary>
    sealed class Watcher : WorldModule
    {
        /// <summary>
        /// Null during loading and warm-up, when the null-conditional calls below write nothing.
        /// </summary>
        public Journal? journal;
        public override int Order => int.MaxValue;
        protected internal override void AfterInput() => journal?.Add("modules after input");
        protected internal override void Step(float dt) => journal?.Add("modules step");
        protected internal override void LateFrame() => journal?.Add("modules late");
        protected internal override void EndFrame() => journal?.Add("modules end");
    }

    sealed class Scenes(Journal journal) : ISceneSource
    {
        /// <summary>
        /// Filled in while scene 0 is built, so the test may read it only after LoadSceneNow(0).
        /// </summary>
        public Ball? ball;
        public int SceneCount => 2;
        public string SceneName(int buildIndex) => "Scene" + buildIndex;
        /// <summary>
        /// Index 0 builds the scene with the ball; any other index builds the second one.
        /// </summary>
        public IReadOnlyList<SceneObject> Build(int buildIndex, World world) => buildIndex == 0 ? First(world) : [Second(world)];

        SceneObject[] First(World world)
        {
            var ground = world.CreateDetached("Ground");
            // The box is 1 high and centred at -0.5, so its top lies at height 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            var zone = world.CreateDetached("Zone");
            zone.Transform.Position = new Vector3(0, 0.6f, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = true;

            var ball = world.CreateDetached("Ball");
            // The sphere's lowest point is 0.51 - 0.5 = 0.01, just above the ground, and the zone
            // reaches from -0.4 to 1.6, so the ball begins inside it.
            ball.Transform.Position = new Vector3(0, 0.51f, 0);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            ball.AddComponent<Body>().useGravity = false;
            var victim = world.CreateDetached("Victim");
            victim.AddComponent(new Victim { journal = journal });
            this.ball = (Ball)ball.AddComponent(new Ball { journal = journal, victim = victim });

            var canvas = world.CreateDetached("Canvas");
            canvas.AddComponent<Canvas>();
            var button = world.CreateDetached("Button");
            button.Transform.SetParent(canvas.Transform, false);
            button.AddComponent<UiElement>().sizeDelta = new Vector2(200, 200);
            button.AddComponent<UiImage>();
            button.AddComponent(new Button { journal = journal });
            // The button is not listed because it hangs under the canvas and comes into the world
            // with it.
            return [ground, zone, ball, victim, canvas];
        }

        SceneObject Second(World world)
        {
            var obj = world.CreateDetached("Next");
            obj.AddComponent(new Newcomer { journal = journal, label = "next scene's" });
            return obj;
        }
    }

    [Fact]
    public void Every_phase_of_a_frame_runs_in_its_place()
    {
        var j = new Journal();
        using var world = new World();
        var input = new ScriptedInput();
        world.InputSource = new Pointer(input, j);
        var scenes = new Scenes(j);
        world.SceneSource = scenes;
        var watcher = world.Module<Watcher>();
        world.LoadSceneNow(0);
        // Subscribed after scene 0 is in, so only the change to scene 1 is written.
        world.SceneLoaded.Subscribe((info, _) => j.Add($"scene {info.BuildIndex} loaded"));
        world.Frame(0f); // starts everything; no physics step yet
        var ball = scenes.ball!;
        // Inside the zone and just above the ground, falling: the first step reports both.
        ball.Object.Body().Velocity = new Vector3(0, -3f, 0);

        // Drops the lines of loading and warm-up before the watcher and the ball begin to write.
        j.Clear();
        watcher.journal = j;
        ball.recording = true;
        // The press has to land on the 200 by 200 button, or "pointer down" would be missing.
        input.Press(new Vector2(640, 360));
        // Two fixed steps of time give two rounds of step lines. The trigger is reported after the
        // first simulation and the ground contact after the second.
        world.Frame(2 * GameClock.FixedStep, () => j.Add("render"));

        Assert.Equal(new[]
        {
            "input", "pointer down", "modules after input",
            // Each step: its per-step updates, the simulation, then the handlers of what it found.
            "step (simulated 0)", "trigger (simulated 1)", "modules step",
            "step (simulated 1)", "contact (simulated 2)", "spawned created", "spawned enabled", "modules step",
            // Made during the steps: started before the first per-frame update.
            "spawned started",
            "frame", "routine", "delayed", "late", "modules late", "render",
            // The end of the frame: destructions asked for, then the scene change, then the modules' end.
            "victim destroyed", "ball destroyed", "next scene's created", "next scene's enabled", "scene 1 loaded", "next scene's started",
            "modules end",
        }, j.Lines);
    }
}
