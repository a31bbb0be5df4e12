/*
 * Tests the launcher from hold to release: AddLock starts aiming, frames draw the predicted path
 * and place the marker, and AddUnLock hides both and launches a fruit or an item. Most tests build
 * a Range, which wires a launcher into a small world, and then move its launch point or add a
 * wall. Frame length matters throughout: whole fixed steps let the physics move, while frames of
 * zero time update the aim between steps. The last two tests cover the aim line's skin in a world
 * with only a manager.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class LauncherTests
{
    /// <summary>A level with a manager (scene 0 loaded, game Runing), a launcher at the origin aiming along +z, and its aim line.</summary>
    sealed class Range : IDisposable
    {
        public readonly World World;
        public readonly qel_GameManager Gm;
        public readonly qel_LineRender Launcher;
        public readonly LineRenderer Line;
        public readonly SceneObject LaunchPoint;
        public readonly SceneObject[] Fruits;

        /// <summary>
        /// The launcher is built on a detached object, and setUp runs before Bring, so it is fully
        /// configured when it enters the world. The closing frame lets it start up before a test
        /// touches it.
        /// </summary>
        public Range(int pointCount = 30, float intensity = 10, int seed = 1, Action<qel_LineRender>? setUp = null)
        {
            World = FruitFixtures.WithFruits(out Gm, out Fruits, gravity: true, seed: seed);
            LaunchPoint = World.CreateObject("LaunchPoint");
            var marker = World.CreateDetached("Marker");
            World.Templates.Add("Marker", marker);

            var obj = World.CreateDetached("弹道");
            Line = obj.AddComponent<LineRenderer>();
            Launcher = obj.AddComponent<qel_LineRender>();
            Launcher.lineRenderer = Line;
            Launcher.pointCount = pointCount;
            Launcher.Launch_point = LaunchPoint;
            Launcher.intensity = intensity;
            // The launcher's index picks from this array, and slots 0 to 2 hold fruit types 0 to
            // 2, which lets tests cast the index to FruitType.
            Launcher.fruits = new SceneObject?[] { Fruits[0], Fruits[1], Fruits[2] };
            Launcher._markerInstance = marker;
            setUp?.Invoke(Launcher);
            World.Bring(obj);
            World.Frame(TestWorlds.Frame);
        }

        public SceneObject Marker => Launcher.markerInstance!;
        public List<Talvo_Fruit> Launched => FruitFixtures.Fruits(World);
        /// <summary>
        /// Runs n frames of exactly one fixed step each, so 25 frames are half a second of flight.
        /// </summary>
        public void Frame(int n = 1) => TestFrames.Run(World, n, GameClock.FixedStep);
        public void Dispose() => World.Dispose();
    }

    static SceneObject Wall(World world, float z)
    {
        var wall = world.CreateObject("Wall");
        // The box is 1 thick, so moving its centre half a unit on puts the near face exactly at z:
        // for z = 2 it fills 2 to 3.
        wall.Transform.Position = new Vector3(0, 0, z + 0.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
        return wall;
    }

    [Fact]
    public void While_held_the_line_follows_the_free_flight_path_and_the_fruit_flies_along_it()
    {
        using var range = new Range(pointCount: 30, intensity: 6);
        // A negative turn about X lifts +z: at speed 6 the start velocity is (0, 3, 5.2).
        range.LaunchPoint.Transform.Rotation = Rotations.AngleAxis(-30, Vector3.UnitX);   // aim 30 degrees up
        range.Launcher.AddLock();
        range.Frame();

        Assert.Equal(30, range.Line.positionCount);
        var g = range.World.Physics.Gravity;
        var v0 = range.LaunchPoint.Transform.Forward * 6;
        for (int i = 0; i < 30; i++)
        {
            // Points lie 0.02 s apart, so the last of the 30 shows the path at 0.58 s.
            float t = 0.02f * i;
            Assert.True(Vector3.Distance(v0 * t + 0.5f * g * t * t, range.Line.GetPosition(i)) < 1e-4f, $"point {i}");
        }
        Assert.False(range.Marker.ActiveSelf); // the path meets nothing: no landing point to mark

        range.Launcher.AddUnLock();
        var fruit = Assert.Single(range.Launched);
        range.Frame(25);   // half a second of flight
        float flown = 0.5f;
        var predicted = v0 * flown + 0.5f * g * flown * flown;
        // The body moves in steps while the prediction is a closed formula, so 0.1 is allowed
        // between them.
        Assert.True(Vector3.Distance(predicted, fruit.Transform.Position) < 0.1f, $"at {fruit.Transform.Position}, predicted {predicted}");
    }

    [Fact]
    public void A_wall_right_in_front_ends_the_line_at_its_second_point_with_the_marker_just_off_the_wall()
    {
        // At speed 10 the second point would lie 0.2 ahead, beyond the wall at 0.1, so the very
        // first segment is cut short.
        using var range = new Range(intensity: 10);
        Wall(range.World, z: 0.1f);
        range.Launcher.AddLock();
        range.Frame();

        Assert.Equal(2, range.Line.positionCount);
        Assert.Equal(Vector3.Zero, range.Line.GetPosition(0));
        var hit = range.Line.GetPosition(1);
        Assert.Equal(0.1f, hit.Z, 4);
        // The marker stands 0.01 in front of the face, on the launcher's side.
        Assert.True(Vector3.Distance(hit + new Vector3(0, 0, -0.01f), range.Marker.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_marker_hides_while_the_path_meets_nothing_and_comes_back_where_it_meets_the_wall_again()
    {
        using var range = new Range(intensity: 10);
        Wall(range.World, z: 2f);
        range.Launcher.AddLock();
        range.Frame();
        Assert.True(range.Marker.ActiveSelf);
        var onWall = range.Marker.Transform.Position;

        range.LaunchPoint.Transform.Rotation = Rotations.AngleAxis(180, Vector3.UnitY); // turned away from the wall
        range.Frame();
        Assert.False(range.Marker.ActiveSelf);
        // The full count is back: the shorter line that ended on the wall must not linger once the
        // path is free.
        Assert.Equal(30, range.Line.positionCount);

        range.LaunchPoint.Transform.Rotation = Quaternion.Identity;
        range.Frame();
        Assert.True(range.Marker.ActiveSelf);
        Assert.True(Vector3.Distance(onWall, range.Marker.Transform.Position) < 1e-4f);

        range.Launcher.AddUnLock();
        Assert.False(range.Marker.ActiveSelf);
    }

    // The path is cast against the world as the last physics step left it (what the fruit will meet), so aiming
    // never makes the physics catch up with every object each frame: a wall moved by code shows at the next step.
    [Fact]
    public void The_line_meets_a_wall_moved_by_code_where_the_physics_has_it()
    {
        using var range = new Range(intensity: 10);
        var wall = Wall(range.World, z: 2f);
        range.Launcher.AddLock();
        range.Frame();
        float before = range.Marker.Transform.Position.Z;

        // The wall goes from 2 to 4, still within the 5.8 units the path covers in 0.58 s at speed
        // 10, so it must meet the wall at both places.
        wall.Transform.Position += new Vector3(0, 0, 2);
        range.World.Frame(GameClock.FixedStep / 4); // a frame between two steps
        Assert.Equal(before, range.Marker.Transform.Position.Z, 4);

        range.Frame();
        Assert.Equal(before + 2, range.Marker.Transform.Position.Z, 2);
    }

    // Between steps the world the path is cast against does not change, so a still aim keeps the path drawn; a
    // turn redraws it in the same frame, and holding again shows the marker only where the path lands.
    [Fact]
    public void Between_steps_a_still_aim_keeps_its_path_and_a_turn_or_a_new_hold_redraws_it_at_once()
    {
        using var range = new Range(intensity: 10);
        Wall(range.World, z: 2f);
        range.Launcher.AddLock();
        range.Frame();
        var onWall = range.Marker.Transform.Position;
        // Kept to prove at the end that no physics step ran, so the redraws can't be put down to a
        // changed world.
        long step = range.World.Physics.StepCount;

        range.World.Frame(0);
        Assert.Equal(onWall, range.Marker.Transform.Position);
        Assert.True(range.Marker.ActiveSelf);

        range.LaunchPoint.Transform.Rotation = Rotations.AngleAxis(180, Vector3.UnitY); // turned away from the wall
        range.World.Frame(0);
        Assert.False(range.Marker.ActiveSelf);
        Assert.Equal(30, range.Line.positionCount);

        range.Launcher.AddUnLock();
        // The aim has not moved since the last drawing and still points away from the wall, so a
        // path reused for the new hold must not bring the marker back.
        range.Launcher.AddLock(); // let go and held again within one frame
        range.World.Frame(0);
        Assert.False(range.Marker.ActiveSelf);
        Assert.Equal(step, range.World.Physics.StepCount); // frames of no time: all of it between two steps
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_line_of_one_point_sits_at_the_launch_point_and_a_line_of_none_is_never_shown(int pointCount, int drawn)
    {
        using var range = new Range(pointCount: pointCount);
        // Away from the origin, so a point left at its default zero would fail.
        range.LaunchPoint.Transform.Position = new Vector3(1, 2, 3);
        range.Launcher.AddLock();
        range.Frame();
        Assert.Equal(drawn, range.Line.positionCount);
        if (drawn == 1) Assert.Equal(new Vector3(1, 2, 3), range.Line.GetPosition(0));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_launches_at_once_without_drawing_the_line()
    {
        using var range = new Range();
        range.Launcher.AddLock();
        range.Launcher.AddUnLock();
        // Checked before any frame runs: the launch happens inside AddUnLock itself.
        Assert.Single(range.Launched);
        range.Frame();
        Assert.Equal(0, range.Line.positionCount);
        Assert.False(range.Marker.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.Ready)]
    [InlineData(GameState.GameOver)]
    public void Releasing_outside_a_running_game_hides_the_line_and_launches_nothing(GameState state)
    {
        using var range = new Range();
        // The range leaves the game running, so the state is changed only after it is built.
        range.Gm.gameState = state;
        int shots = 0;
        Action onShoot = () => shots++;
        // OnShoot is static and outlives this range, so the delegate is kept in a variable and the
        // same one is unsubscribed at the end.
        qel_LineRender.OnShoot.Subscribe(onShoot);
        range.Launcher.AddLock();
        range.Frame();
        // A refused release must also leave the chosen next fruit alone, so index is compared
        // afterwards.
        int next = range.Launcher.index;

        range.Launcher.AddUnLock();
        range.Frame();

        Assert.Empty(range.Launched);
        Assert.Equal((0, next, 0), (shots, range.Launcher.index, range.Line.positionCount));
        Assert.False(range.Marker.ActiveSelf);
        qel_LineRender.OnShoot.Unsubscribe(onShoot);
    }

    [Fact]
    public void Launched_fruits_are_the_three_smallest_kinds_in_about_equal_shares_and_each_launch_is_announced()
    {
        using var range = new Range(seed: 7);
        int shots = 0;
        Action onShoot = () => shots++;
        qel_LineRender.OnShoot.Subscribe(onShoot);
        var counts = new int[3];
        for (int i = 0; i < 300; i++)
        {
            // Read before the release, because launching picks the index for the following fruit.
            int expected = range.Launcher.index;
            range.Launcher.AddUnLock();
            var fruit = range.Launched.Single(f => !f.Object.IsDestroyRequested);
            Assert.Equal((FruitType)expected, fruit.fruitType);
            counts[expected]++;
            fruit.Object.Destroy();
            // A frame of no time lets the requested destruction go through without moving
            // anything, so fruits don't pile up over 300 launches.
            range.World.Frame(0);
        }
        Assert.Equal(300, shots);
        // Three equal shares average 100 with a usual spread of about 8, so 70 to 130 leaves ample
        // room while still catching a kind that is clearly favoured.
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
        qel_LineRender.OnShoot.Unsubscribe(onShoot);
    }

    [Theory]
    // quantity before, launches the item, quantity after
    [InlineData(2, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(-1, false, -1)]
    public void An_item_is_launched_only_while_the_player_has_one_otherwise_the_next_fruit_goes(int before, bool itemGoes, int after)
    {
        SceneObject? stone = null;
        using var range = new Range(setUp: l =>
        {
            stone = l.World.CreateDetached("Stone");
            stone.AddComponent<Body>();
            stone.AddComponent<SphereCollider>();
            l.World.Templates.Add("Stone", stone);
            // The slot number links the two sides: itemIndex 1 picks the stone here and the
            // manager's items[1], whose quantity decides whether it may go.
            l.Items = new SceneObject?[] { null, stone };
            l.useItems = true;
            l.itemIndex = 1;
        });
        range.Gm.items[1]!.quantity = before;
        int nextFruit = range.Launcher.index;

        range.Launcher.AddUnLock();

        // The template carries the same name, so it is left out and only launched copies count.
        Assert.Equal(itemGoes ? 1 : 0, range.World.Objects.Count(o => o.Name == "Stone" && !o.IsTemplate));
        Assert.Equal(itemGoes ? 0 : 1, range.Launched.Count);
        if (!itemGoes) Assert.Equal((FruitType)nextFruit, range.Launched[0].fruitType);
        // A refused item costs nothing: 0 stays 0 and -1 stays -1.
        Assert.Equal(after, range.Gm.GetItemQuantity(1));
    }

    [Fact]
    public void The_launched_fruit_leaves_along_the_launch_point_forward_at_the_launch_speed()
    {
        using var range = new Range(intensity: 7);
        // Turned 40 degrees about Y, the expected velocity is about (4.5, 0, 5.4), so a launch
        // along a fixed axis would fail.
        range.LaunchPoint.Transform.Rotation = Rotations.AngleAxis(40, Vector3.UnitY);
        range.Launcher.AddUnLock();
        var body = range.Launched[0].Object.GetComponent<Body>()!;
        range.Frame();
        var expected = range.LaunchPoint.Transform.Forward * 7;
        var v = body.Velocity;
        // Gravity may already have had one step on it.
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Z), new Vector2(v.X, v.Z)) < 1e-3f, $"{v}");
        // The start is level, so vertical speed lies between none and one step's worth of gravity,
        // with 1e-3 either way.
        Assert.InRange(v.Y, range.World.Physics.Gravity.Y * GameClock.FixedStep - 1e-3f, 1e-3f);
    }

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(1, 0.1f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, 0.3f)]
    public void The_aim_line_takes_the_active_skin_and_only_the_wide_skin_starts_wider(int skin, float startWidth)
    {
        using var world = TestWorlds.WithManager(out var gm);
        gm.skinMaterials = Enumerable.Range(0, 4).Select(i => new Material("Skin" + i)).ToArray<Material?>();
        gm.skinIndex = skin;
        var line = world.CreateObject("AimLine");
        var renderer = line.AddComponent<LineRenderer>();
        // Capturing starts before LineCtrler is added, so a message logged while it starts up is
        // caught too.
        using var log = world.Log.Capture();
        var styling = line.AddComponent<LineCtrler>();
        world.Frame(TestWorlds.Frame);

        Assert.Equal((startWidth, 0.05f), (renderer.startWidth, renderer.endWidth));
        Assert.Same(gm.skinMaterials[skin], renderer.material);
        Assert.Contains("材质：" + skin, log.Texts(LogLevel.Info));
    }

    [Fact]
    public void The_aim_line_texture_steps_back_every_twentieth_of_a_second()
    {
        using var world = TestWorlds.WithManager(out var gm);
        var material = new Material("Skin0");
        gm.skinMaterials = new Material?[] { material };
        var line = world.CreateObject("AimLine");
        line.AddComponent<LineRenderer>();
        line.AddComponent<LineCtrler>();
        // Frames of 1/32 s: the timer reaches 0.05 s every second frame.
        for (int i = 0; i < 20; i++) world.Frame(1f / 32f);
        // Twenty frames give ten steps of -0.03 each. The offset is read from the very material
        // handed to the manager, so the line must scroll that one and not a copy.
        Assert.Equal(-0.3f, material.mainTextureOffset.X, 4);
    }
}
