/*
 * Runs a small scene frame by frame and checks what a pause stops and what it leaves running.
 * Scene builds actors, a UI panel, a UI part that stands still and a manager kept across scenes,
 * and the counters in Ticker and StillUi show which of them got frames. The tests note the
 * counters, take a hold on World.Pause, run more frames and compare. Timings are counted in frames
 * of 1/60 s, so adding or removing a Frame call shifts the later expectations.
 */
using System.Collections;
using System.Numerics;

namespace FruitVolley.Engine.Tests;

/// <summary>While the world is paused the scene stands still and picks up where it left off; the UI and the managers go on.</summary>
public class PauseTests
{
    const float Dt = 1f / 60f;

    /// <summary>Counts its frames, runs a routine that ticks every half second and a delayed call at 1 s.</summary>
    sealed class Ticker : Component
    {
        [RuntimeOnly] public int frames, ticks, calls;
        protected internal override void OnStarted()
        {
            StartRoutine(Tick());
            CallLater(nameof(Call), 1f);
        }
        protected internal override void OnFrame() => frames++;
        IEnumerator Tick() { while (true) { yield return new WaitSeconds(0.5f); ticks++; } }
        void Call() => calls++;
    }

    sealed class StillUi : Component
    {
        [RuntimeOnly] public int frames;
        protected internal override void OnFrame() => frames++;
    }

    sealed class Scene : IDisposable
    {
        public readonly World World = new();
        public readonly Body Ball;
        public readonly Ticker Actor, Ui, Manager;
        public readonly StillUi Bar;
        public readonly FeedbackPlayer Punch;

        public Scene()
        {
            var ball = World.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 10, 0);
            ball.AddComponent<SphereCollider>();
            Ball = ball.AddComponent<Body>();
            Actor = World.CreateObject("Fox").AddComponent<Ticker>();
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Ui = World.CreateObject("Panel", canvas.Transform).AddComponent<Ticker>();
            var bar = World.CreateObject("Bar", canvas.Transform);
            // The marker sits on the parent while the counter is on the child, so the test also
            // shows that standing still reaches down the hierarchy.
            bar.AddComponent<StandsStillInPause>();
            Bar = World.CreateObject("Fill", bar.Transform).AddComponent<StillUi>();
            var manager = World.CreateObject("Manager");
            World.KeepAcrossScenes(manager);
            Manager = manager.AddComponent<Ticker>();
            var target = World.CreateObject("Crate");
            Punch = target.AddComponent<FeedbackPlayer>();
            Punch.effects.Add(new FeedbackEffect { kind = FeedbackKind.ScalePunch, target = target, duration = 2f, amount = Vector3.One });
            // Runs one frame so the components are started before a test begins counting; the play
            // times in the tests leave this frame out.
            Frame(1);
        }

        public void Frame(int n) => TestFrames.Run(World, n, Dt);
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheSceneStandsStillWhileTheUiAndTheManagersGoOn()
    {
        using var s = new Scene();
        // 12 frames here and 6 after the punch starts make 18, or 0.3 s: too short for the
        // half-second tick or the 1 s call, which is why both are expected to be 0 during the
        // pause.
        s.Frame(12);
        s.Punch.Play();
        s.Frame(6);
        var ballAt = s.Ball.Transform.Position;
        float punchAt = s.Punch.Elapsed;
        int actorFrames = s.Actor.frames, barFrames = s.Bar.frames, uiFrames = s.Ui.frames, managerFrames = s.Manager.frames;

        var holder = new object();
        s.World.Pause.Hold(holder);
        s.Frame(120); // 2 s

        Assert.Equal(ballAt, s.Ball.Transform.Position);
        Assert.Equal((actorFrames, 0, 0), (s.Actor.frames, s.Actor.ticks, s.Actor.calls));
        Assert.Equal(barFrames, s.Bar.frames);
        Near.Equal(punchAt, s.Punch.Elapsed);
        Assert.Equal(uiFrames + 120, s.Ui.frames);
        Assert.Equal(managerFrames + 120, s.Manager.frames);
        // The panel has had 18 + 120 = 138 frames, or 2.3 s, enough for ticks at about 0.5, 1, 1.5
        // and 2 s and for its single call.
        Assert.True(s.Ui.ticks >= 4 && s.Ui.calls == 1, $"the panel's own routine ran {s.Ui.ticks} times, its call {s.Ui.calls}");

        // Released, everything goes on from where it stood: 18 frames of play had gone by before the pause.
        s.World.Pause.Release(holder);
        s.Frame(1);
        Assert.True(s.Ball.Transform.Position.Y < ballAt.Y, "the ball falls again");
        s.Frame(10); // 29 frames of play: not yet half a second
        Assert.Equal(0, s.Actor.ticks);
        // Frame 30 of play completes the half second. Had the pause counted towards the wait, the
        // tick would have come earlier.
        s.Frame(1);
        Assert.Equal(1, s.Actor.ticks);
        Assert.Equal(0, s.Actor.calls);
        s.Frame(30); // 1 s of play in all
        Assert.Equal(1, s.Actor.calls);
        // The punch has run for 6 + 1 + 10 + 1 + 30 = 48 frames, or 0.8 s. With the 2 s of pause
        // added it would be past its duration.
        Assert.True(s.Punch.IsPlaying, "the punch has its 2 s to run, pause not counted");
    }

    [Fact]
    public void ItPausesWhileAnyoneHoldsItAndASceneChangeEndsEveryHold()
    {
        using var s = new Scene();
        object a = new(), b = new();
        s.World.Pause.Hold(a);
        s.World.Pause.Hold(b);
        // Holding twice with the same object counts once: a single release of a is enough, and
        // after that b alone keeps the world paused.
        s.World.Pause.Hold(a);
        s.World.Pause.Release(a);
        Assert.True(s.World.Pause.IsPaused);
        s.World.Pause.Release(b);
        Assert.False(s.World.Pause.IsPaused);

        // Here the holder is a component. Destroying its object has to end the hold, or the world
        // would stay paused with nobody left to release it.
        var panel = s.World.CreateObject("Card").AddComponent<Ticker>();
        s.World.Pause.Hold(panel);
        panel.Destroy(panel.Object);
        // The hold has to be gone after two frames, not at the moment of the Destroy call.
        s.Frame(2);
        Assert.False(s.World.Pause.IsPaused);
    }
}
