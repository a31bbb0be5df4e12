/*
 * Tests three pieces of the road level: a road that pushes what lands on it, scenery that scrolls
 * and restarts, and a spawner that fills points by chance. Each test gets its own world from
 * InLevel, which starts the game and enters level 3, and disposes of it at the end. The Scenery
 * and Spawner helpers build their objects detached, fill in the fields, and only then bring them
 * into the world, so the components join with their settings in place. The tests then step frames
 * and read transforms, velocities or captured log lines.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

public class RoadAndSceneryTests
{
    [Theory]
    // tag, pushed?
    [InlineData("Fruit", true)]
    [InlineData("NotDeletable", true)]
    [InlineData("NoDeletable", false)]
    public void The_road_logs_every_landing_and_pushes_all_but_the_NoDeletable_along_its_own_axes(string tag, bool pushed)
    {
        using var world = InLevel();
        var road = world.CreateObject("Road");
        road.Transform.Position = new Vector3(0, -1, 0);
        road.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        road.AddComponent<BoxCollider>().size = new Vector3(40, 0.2f, 40);
        var push = road.AddComponent<RoadCollisionBehavior>();
        push.forceX = 4;
        push.forceY = 2;
        // The ball's underside starts at -0.5 - 0.3 = -0.8 and the road's top is at -1 + 0.1 =
        // -0.9, so it drops only 0.1 and lands within a few frames.
        var ball = TruckRig.Ball(world, new Vector3(0, -0.5f, 0), tag, mass: 2, gravity: true);
        using var log = world.Log.Capture();

        // Stops on the frame that logs the landing, so the velocity is read before later contact
        // can change it. If no landing comes, the cap of 60 frames ends the wait and the line
        // check below fails.
        for (int i = 0; i < 60 && !log.Texts(LogLevel.Info).Contains("碰撞开始"); i++) world.Frame(Frame);

        var lines = log.Texts(LogLevel.Info).Where(l => l.StartsWith("碰撞开始")).ToList();
        Assert.Equal(pushed ? new[] { "碰撞开始", "碰撞开始1" } : new[] { "碰撞开始" }, lines);
        var v = ball.GetComponent<Body>()!.Velocity;
        // Road x (4) turned to world -z, road z (2) to world +x; an impulse on 2 kg.
        var expected = pushed ? new Vector3(1, 0, -2) : Vector3.Zero;
        // Height is left out because falling and contact also change it; only the push acts along
        // the ground.
        Assert.True(Vector2.Distance(new(expected.X, expected.Z), new(v.X, v.Z)) < 0.15f, $"moves {v}");
    }

    static (SceneRetreat Scroll, Transform Piece) Scenery(World world, Vector3 pieceAt)
    {
        var parent = world.CreateDetached("Scenery");
        // The quarter turn makes the parent's x differ from world x, so the checks on local
        // position show that scrolling follows the parent's frame.
        parent.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        TestWorlds.Child(parent, "End", new Vector3(10, 0, 0));
        TestWorlds.Child(parent, "Start", new Vector3(-10, 0, 0));
        var piece = TestWorlds.Child(parent, "Tree", pieceAt);
        var scroll = parent.AddComponent<SceneRetreat>();
        // The null entry stands for an unfilled slot, which the scroll has to pass over without
        // stopping.
        scroll.obj1 = new Transform?[] { piece.Transform, null };
        scroll.commonTarget = parent.Transform.Find("End");
        scroll.teleportPoint = parent.Transform.Find("Start");
        scroll.moveSpeed = 6; // 0.1 a frame
        world.Bring(parent);
        return (scroll, piece.Transform);
    }

    /// <summary>
    /// With a step of 0.1, 9.75 becomes 9.85 and is still 0.15 short of the end at 10, so it stays.
    /// 9.85 would become 9.95, only 0.05 short, and restarts at -10 instead. A piece beyond the
    /// end, at 12, moves back towards it. The piece sits 2 up and 3 aside from the end marker, so
    /// closeness has to be judged along x alone.
    /// </summary>
    [Theory]
    // local x before the frame, local x after it
    [InlineData(9.0f, 9.1f)]
    [InlineData(9.75f, 9.85f)]
    [InlineData(9.85f, -10f)]
    [InlineData(9.95f, -10f)]
    [InlineData(12f, 11.9f)]
    public void Scenery_moves_towards_the_end_and_restarts_in_the_same_frame_keeping_height_and_side(float before, float after)
    {
        using var world = InLevel();
        var (_, piece) = Scenery(world, new Vector3(-5, 2, 3));
        world.Frame(Frame);
        piece.LocalPosition = new Vector3(before, 2, 3);

        world.Frame(Frame);

        Assert.Equal(after, piece.LocalPosition.X, 3);
        Assert.Equal(2f, piece.LocalPosition.Y);
        Assert.Equal(3f, piece.LocalPosition.Z);
    }

    static SpawnController Spawner(World world, SceneObject? template, int points, float chance)
    {
        var root = world.CreateDetached("Spawner");
        var spawn = root.AddComponent<SpawnController>();
        spawn.prefabToSpawn = template;
        var list = new List<Transform?>();
        for (int i = 0; i < points; i++)
        {
            // Points stand at x = 0, 3 and 6, so the copies can be told apart by position. With
            // points = 0 the array is empty rather than null.
            list.Add(TestWorlds.Child(root, "Point" + i, new Vector3(i * 3, 1, 0)).Transform);
            if (i == 0) list.Add(null); // a missing entry is passed over
        }
        spawn.spawnPoints = list.ToArray();
        spawn.spawnChance = chance;
        world.Bring(root);
        return spawn;
    }

    /// <summary>
    /// The template stays detached. The tests count objects named "Crate" in world.Objects, so they
    /// rely on the template itself not being listed there.
    /// </summary>
    static SceneObject Crate(World world)
    {
        var t = world.CreateDetached("Crate");
        world.Templates.Add("Crate", t);
        return t;
    }

    [Theory]
    // chance, copies at three points
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    public void Spawning_places_a_copy_at_each_point_by_chance_once_at_the_start(float chance, int copies)
    {
        using var world = InLevel(seed: 5);
        var template = Crate(world);
        Spawner(world, template, 3, chance);

        // Half a second is about 30 frames; a spawner that repeated its work each frame would
        // leave more than three copies.
        Run(world, 0.5f);

        var made = world.Objects.Where(o => o.Name == "Crate" && o.IsAlive()).ToList();
        Assert.Equal(copies, made.Count);
        if (copies == 3) Assert.Equal(new[] { 0f, 3f, 6f }, made.Select(o => o.Transform.Position.X).OrderBy(x => x));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false, 3, "未指定要生成的预制体！")]
    [InlineData(true, 0, "没有设置生成点！")]
    public void Spawning_without_a_template_or_points_is_logged_and_places_nothing(bool template, int points, string line)
    {
        using var world = InLevel();
        // Capture starts before the spawner joins the world, so an error logged during its start
        // is caught too.
        using var log = world.Log.Capture();

        Spawner(world, template ? Crate(world) : null, points, 1);
        world.Frame(Frame);

        Assert.Contains(log.Texts(LogLevel.Error), l => l == line);
        Assert.DoesNotContain(world.Objects, o => o.Name == "Crate");
    }
}
