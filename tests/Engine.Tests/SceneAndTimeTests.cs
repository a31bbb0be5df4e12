/*
 * Checks the order and timing of engine work: scene loads, fixed steps, scripted pointer input,
 * and the rotation helpers. The world-based tests attach small recording components, advance time
 * frame by frame (through World.Frame or the headless host) and compare what was recorded. In the
 * scene tests the components of both scenes write to one journal, so a single list shows how
 * destruction, creation, notification and start follow each other. The rotation tests need no
 * world and compare within a tolerance.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class SceneFlowTests
{
    sealed class Manager : Component
    {
        public Journal journal = new();

        protected internal override void OnCreated()
        {
            // The search must skip this manager itself and those already asked to go, or a lone
            // manager would take itself for a duplicate. Returning early also skips the
            // subscription below, so a duplicate never logs "loaded".
            var existing = World.FindAll<Manager>().FirstOrDefault(m => m != this && !m.IsDestroyRequested);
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
                // The initializer sets the shared journal before AddComponent runs, so even the
                // first callback writes to the list the test reads.
                m.AddComponent(new Manager { journal = Journal });
                var child = world.CreateDetached("ManagerChild");
                child.Transform.SetParent(m.Transform, false);
                roots.Add(m);
            }
            // The piece comes after the manager in the root list; on a second load of scene 0 this
            // puts "duplicate leaves" ahead of "MenuButton created".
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
        // This frame lets the start callbacks of scene 0 run before the journal is cleared;
        // otherwise they could show up in the list for scene 1.
        world.Frame(1 / 60f);
        scenes.Journal.Clear();

        world.LoadScene(1);
        Assert.NotNull(world.Find("MenuButton")); // the load waits for the end of the frame
        world.Frame(1 / 60f);

        // "loaded 1" comes from the manager kept from scene 0, whose subscription survived the
        // load. It falls after the new objects are enabled and before they start, so a subscriber
        // sees them created but not yet started.
        Assert.Equal(new[] { "MenuButton destroyed", "Launcher created", "Launcher enabled", "loaded 1", "Launcher started" }, scenes.Journal.Lines);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.NotNull(world.Find("GameManager"));
        Assert.NotNull(world.Find("ManagerChild")); // kept with its children
        Assert.Null(world.Find("MenuButton"));

        // Back to the menu: its second manager sees the first and leaves before it is ever enabled.
        scenes.Journal.Clear();
        world.LoadScene(0);
        world.Frame(1 / 60f);
        // The duplicate asks to be destroyed while it is being created, yet "manager destroyed"
        // comes last, after the new scene has started. There is no "manager created" or "manager
        // started" for it.
        Assert.Equal(new[] { "Launcher destroyed", "duplicate leaves", "MenuButton created", "MenuButton enabled", "loaded 0", "MenuButton started", "manager destroyed" }, scenes.Journal.Lines);
        Assert.Single(world.FindAll<Manager>());
    }

    [Fact]
    public void Loading_an_index_outside_the_build_list_is_an_error_in_the_log()
    {
        using var world = new World { SceneSource = new Scenes() };
        using var log = world.Log.Capture();
        // SceneCount is 2, so index 6 is refused in the call itself: the error is logged and
        // nothing is left pending, without running a frame.
        world.LoadScene(6);
        Assert.False(world.IsSceneLoadPending);
        Assert.Single(log.Texts(LogLevel.Error));
    }
}

public class ClockTests
{
    sealed class StepCounter : Component
    {
        public int steps, frames;
        protected internal override void OnStep() => steps++;
        protected internal override void OnFrame() => frames++;
    }

    // Physics steps are 0.02 s of game time whatever the frame time; a long stall counts as 1/3 s.
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(5f, 1, 16)]
    [InlineData(0f, 10, 0)]
    public void Fixed_steps_follow_game_time(float dt, int frames, int steps)
    {
        using var world = new World();
        var c = world.CreateObject("C").AddComponent<StepCounter>();
        // Sixty frames of 1/60 s make one second, and 1 / 0.02 = 50 steps. One 5 s frame counts as
        // 0.333 s, and 0.333 / 0.02 = 16.67 gives 16 whole steps. OnFrame still runs once per
        // frame, even when dt is 0.
        for (int i = 0; i < frames; i++) world.Frame(dt);
        Assert.Equal(steps, c.steps);
        Assert.Equal(frames, c.frames);
    }

    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_time_is_clamped_and_game_time_is_its_sum(float dt, float expected)
    {
        using var world = new World();
        world.Frame(dt);
        world.Frame(dt);
        // Two frames of 2 s each count as 1/3 s, so game time is 2/3 s. Negative and NaN input
        // count as 0, which keeps game time from running backwards or turning into NaN.
        Assert.Equal(expected, world.Time.DeltaTime, 6);
        Assert.Equal(2 * expected, world.Time.GameTime, 5);
    }

    sealed class StepTime : Component
    {
        public float seen;
        protected internal override void OnStep() => seen = Time.DeltaTime;
    }

    [Fact]
    public void Inside_a_step_the_frame_time_reads_as_the_step()
    {
        using var world = new World();
        var c = world.CreateObject("C").AddComponent<StepTime>();
        world.Frame(0.1f);
        // The 0.1 s frame holds several steps, and seen keeps the value from the last one. After
        // the frame the same property reads 0.1 again, so the step value lasts only while steps
        // run.
        Assert.Equal(GameClock.FixedStep, c.seen);
        Assert.Equal(0.1f, world.Time.DeltaTime);
    }
}

public class HeadlessHostTests
{
    sealed class PointerWatch : Component
    {
        public readonly List<string> seen = new();
        protected internal override void OnFrame()
        {
            // The else-if chain records at most one entry per frame, with down and up ahead of
            // held; a frame where the pointer goes down adds no "held" line.
            if (Input.PointerWentDown) seen.Add($"down {Input.PointerPosition.X},{Input.PointerPosition.Y}");
            else if (Input.PointerWentUp) seen.Add("up");
            else if (Input.PointerHeld) seen.Add($"held dy {Input.PointerDelta.Y}");
        }
    }

    [Fact]
    public void Scripted_presses_drags_and_releases_arrive_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var w = host.World.CreateObject("W").AddComponent<PointerWatch>();
        host.Drag(new Vector2(100, 100), new Vector2(100, 160), frames: 3);
        host.Click(new Vector2(5, 6));
        // The drag covers 60 units in 3 frames, so each held frame moves 20, with the press and
        // the release in frames of their own. A click has no held frame between its down and up.
        Assert.Equal(new[] { "down 100,100", "held dy 20", "held dy 20", "held dy 20", "up", "down 5,6", "up" }, w.seen);
    }

    [Fact]
    public void RunSeconds_and_RunUntil_count_game_time_and_frames()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        // 1 s / 0.25 s = 4 frames. 0.25 is exact in binary, so the sums carry no rounding error,
        // and it is below the 1/3 s limit on a frame. Reaching 2 s takes 4 more frames, 8 in
        // total.
        host.RunSeconds(1);
        Assert.Equal(4, host.World.Time.FrameCount);
        Assert.True(host.RunUntil(() => host.World.Time.GameTime >= 2f));
        Assert.Equal(8, host.World.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, maxFrames: 3));
    }
}

public class RotationTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)] // t is clamped
    public void Slerp_turns_part_of_the_way(float t, float expectedYaw)
    {
        var q = Rotations.Slerp(Quaternion.Identity, Euler.ToQuaternion(0, 90, 0), t);
        Near.Equal(expectedYaw, Rotations.Angle(Quaternion.Identity, q), 1e-2f);
    }

    /// <summary>
    /// The inputs need not have unit length: (1, 1, 0) against (1, 0, 0) gives 45, and parallel
    /// vectors of length 2 and 5 give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 2, 0, 0, 5, 0)]
    public void Angle_between_directions_is_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Near.Equal(expected, Rotations.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-2f);

    [Fact]
    public void LookRotation_and_FromToRotation_point_forward_where_asked()
    {
        // The rotated unit Z keeps length 1, so the direction must be normalized for the two to be
        // equal.
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Near.Equal(dir, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(dir)));
        Near.Equal(dir, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, dir)));
        // For opposite vectors the cross product is zero and gives no turning axis, so this case
        // needs its own check. Only where Z lands is compared, which leaves the choice of axis
        // open.
        Near.Equal(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
    }
}
