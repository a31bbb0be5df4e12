/*
 * Checks the wildlife spawner and the birds it sends: a bird is cloned at a perch, waits out its
 * cooldown, launches on a computed arc towards the spawner's hitPoint and bursts on what it
 * touches. Spawner builds the floor, area, perch and templates; BirdsOnOrder puts timed spawning
 * out of reach so that a test calls SpawnBird itself. Such tests then run frames and read the
 * birds under the spawner's object, the log or the birdDives figure. A burst bird is no longer
 * found there, so a reference to it must be taken earlier.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using QEL;
using static FruitVolley.Game.Tests.WildlifeFixtures;

namespace FruitVolley.Game.Tests;

public class BirdTests
{
    /// <summary>A floor, and a spawner with a trigger area over it, one perch up in the air and plain bird and fox templates.</summary>
    static RandomRaycast Spawner(World world, float birdWeight, float foxWeight, float cooldown = 100f)
    {
        Floor(world);
        var area = world.CreateObject("Area");
        area.Transform.Position = new Vector3(0, 1, 0);
        // The trigger reaches 3 to each side and from the floor up to 2, which sets the ranges
        // that hitPoint is later checked against.
        var box = area.AddComponent<BoxCollider>();
        box.size = new Vector3(6, 2, 6);
        box.isTrigger = true;
        var perch = world.CreateObject("Perch");
        perch.Transform.Position = new Vector3(0, 6, -6);

        // Built detached and not brought into the world: this bird serves only as the template
        // that the spawner clones.
        var bird = world.CreateDetached("Bird");
        bird.AddComponent<SphereCollider>().radius = 0.3f;
        bird.AddComponent<Body>();
        var missile = bird.AddComponent<AdvancedMissile>();
        missile.cooldown = cooldown;
        missile.flightDuration = 1.5f;

        var foxRoot = world.CreateDetached("FoxP");
        var foxBody = world.CreateDetached("FoxBody");
        foxBody.Transform.SetParent(foxRoot.Transform, false);
        foxBody.AddComponent<FOX>();

        var spawner = world.CreateDetached("Spawner");
        var r = spawner.AddComponent<RandomRaycast>();
        r.targetArea = box;
        r.missileSpawn = new[] { perch };
        r.BirdP = bird;
        r.FoxP = foxRoot;
        r.refreshInterval = new Vector2(0.5f, 0.5f);
        r.animalRefreshRate = new Vector2(birdWeight, foxWeight);
        // Brought in last, with its fields already set, so that the spawner does not start on
        // missing ones.
        world.Bring(spawner);
        return r;
    }

    /// <summary>A spawner that sends birds only when asked, at the ground point (1, 0, 1).</summary>
    static RandomRaycast BirdsOnOrder(World world, float cooldown)
    {
        var spawner = Spawner(world, 1, 0, cooldown);
        // Set before the first frame runs; 1000 seconds is far beyond what the tests run.
        spawner.refreshInterval = new Vector2(1000, 1000);
        spawner.hitPoint = new Vector3(1, 0, 1);
        return spawner;
    }

    [Theory]
    [InlineData(1f, 0f, 5, 0)]
    [InlineData(0f, 1f, 0, 5)]
    [InlineData(0f, 0f, 0, 0)]
    public void The_weights_choose_between_bird_and_fox_and_zero_weights_spawn_nothing(float bird, float fox, int birds, int foxes)
    {
        using var world = new World(seed: 5);
        // The cooldown stays at its 100 seconds, so the first bird keeps the only perch: with
        // weights 1 and 0, one bird sits and four wait, which makes the five.
        var spawner = Spawner(world, bird, fox);

        // Five waits of half a second.
        Run(world, 2.7f);

        // One perch: the birds after the first wait for it.
        Assert.Equal(birds, spawner.Object.GetComponentsInChildren<AdvancedMissile>().Count + spawner.BirdsWaiting);
        Assert.Equal(foxes, spawner.Object.GetComponentsInChildren<FOX>().Count);
        // Every ray came down on the floor inside the area.
        Assert.Equal(0f, spawner.hitPoint.Y, 3);
        Assert.InRange(spawner.hitPoint.X, -3f, 3f);
        Assert.InRange(spawner.hitPoint.Z, -3f, 3f);
        // From the area's own plane (its centre, turned with it), raised by the height offset.
        Assert.Equal(2f, spawner.rayOriginPoint.Y, 3);
    }

    [Theory]
    // start, target, flight time, launch velocity
    [InlineData(0f, 5f, 0f, 10f, 3f, 0f, 3f, 3.3333f, 14.0483f, 0f)]
    [InlineData(2f, 5f, 2f, 2f, 0f, 2f, 3f, 0f, 13.0483f, 0f)]
    [InlineData(0f, 2f, 0f, 3f, 2f, -4f, 1f, 3f, 4.905f, -4f)]
    public void A_diving_bird_launches_with_the_velocity_that_lands_it_on_the_target_in_its_flight_time(
        float sx, float sy, float sz, float ex, float ey, float ez, float t, float vx, float vy, float vz)
    {
        using var world = new World();
        var bird = world.CreateObject("Bird").AddComponent<AdvancedMissile>();
        bird.startPosition = world.CreateObject("Start");
        bird.startPosition.Transform.Position = new Vector3(sx, sy, sz);
        bird.targetPosition = world.CreateObject("Target");
        bird.targetPosition.Transform.Position = new Vector3(ex, ey, ez);
        bird.flightDuration = t;

        // The level part is distance over time; the upward part adds half of gravity times the
        // flight time to make up for the fall. First row: x is 10 / 3 = 3.3333, and y is (3 - 5) /
        // 3 + 9.81 * 3 / 2 = -0.6667 + 14.715 = 14.0483.
        var v = bird.CalculateTrajectory();

        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(vz, v.Z, 3);
    }

    [Fact]
    public void A_bird_waits_on_its_perch_then_dives_onto_the_ground_point_and_pushes_the_bodies_there_away()
    {
        using var world = FruitFixtures.WithFruits(out _, out var fruits, gravity: true);
        using var log = world.Log.Capture();
        var spawner = BirdsOnOrder(world, cooldown: 0.5f);
        // The fruit lies 1.2 beyond the ground point along x, so the burst must push it towards
        // positive x.
        var fruit = FruitFixtures.Place(world, fruits[0], new Vector3(2.2f, 0.5f, 1));
        Run(world, 0.3f);

        spawner.SpawnBird();
        // Timeline from the order: at 0.3 seconds the 0.5-second cooldown still holds the bird, at
        // 0.7 it is flying, at 1.4 it is in the middle of its 1.5-second flight, and at 2.6 it has
        // landed and burst.
        Run(world, 0.3f);
        var bird = spawner.Object.GetComponentInChildren<AdvancedMissile>()!;
        Assert.Equal(new Vector3(0, 6, -6), bird.Transform.Position);
        Assert.False(bird.IsActive);
        Assert.Equal("0", world.Report.Get("birdDives") ?? "0");

        Run(world, 0.4f);
        Assert.True(bird.IsActive);
        // Half way it faces down its path, and it has dived.
        Run(world, 0.7f);
        Assert.Equal("1", world.Report.Get("birdDives"));
        var heading = Vector3.Normalize(bird.GetComponent<Body>()!.Velocity);
        Assert.True(Vector3.Dot(bird.Transform.Forward, heading) > 0.5f, $"facing {bird.Transform.Forward}, flying {heading}");

        Run(world, 1.2f);
        Assert.False(bird.IsAlive());
        Assert.Equal(1, log.Count("Collision with Floor"));
        var push = fruit.GetComponent<Body>()!.Velocity;
        Assert.True(push.X > 1f, $"the fruit moves at {push}");
        Assert.NotNull(spawner.Transform.Find("Target"));
        Assert.NotNull(spawner.Transform.Find("Start"));
    }

    [Fact]
    public void A_fruit_falling_onto_a_perched_bird_sets_it_off_before_it_launches()
    {
        using var world = FruitFixtures.WithFruits(out _, out var fruits, gravity: true);
        using var log = world.Log.Capture();
        // With a cooldown of 100 seconds the bird cannot launch within the test, so only the fruit
        // can set it off.
        var spawner = BirdsOnOrder(world, cooldown: 100f);
        spawner.SpawnBird();
        Run(world, 0.3f);
        var bird = spawner.Object.GetComponentInChildren<AdvancedMissile>()!;
        Assert.False(bird.IsActive);

        var fruit = FruitFixtures.Place(world, fruits[0], new Vector3(0, 7.5f, -6));
        Run(world, 1f);

        Assert.False(bird.IsAlive());
        Assert.Equal(1, log.Count("Collision with " + fruit.Name));
        Assert.Equal("0", world.Report.Get("birdDives") ?? "0");
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 8)]
    public void Birds_ordered_together_take_one_perch_each_in_turn_and_all_of_them_dive(int perches, int birds)
    {
        using var world = new World(seed: 4);
        using var log = world.Log.Capture();
        var spawner = BirdsOnOrder(world, cooldown: 0.5f);
        // These replace the perch from Spawner before a bird is ordered. They stand 4 units apart,
        // so a bird within 1 unit of a perch can belong to that one only.
        spawner.missileSpawn = Enumerable.Range(0, perches).Select(i =>
        {
            var perch = world.CreateObject("Perch" + i);
            perch.Transform.Position = new Vector3(-4 + 4 * i, 6, -6);
            return perch;
        }).ToArray();
        // Each order keeps its own ground point, also when it waits for a perch.
        for (int i = 0; i < birds; i++)
        {
            spawner.hitPoint = new Vector3(-7 + 2 * i, 0, 2);
            spawner.SpawnBird();
        }

        // Collects birds over the whole run, since a burst one is no longer found under the
        // spawner; as a set, it counts a bird once however many frames it is seen in.
        var seen = new HashSet<AdvancedMissile>();
        for (int step = 0; step < (int)(20f / Step); step++)
        {
            world.Frame(Step);
            // HasLeftPerch decides here, not IsActive: a bird that has launched but is not yet
            // clear still occupies its perch.
            var waiting = spawner.Object.GetComponentsInChildren<AdvancedMissile>().Where(b => !b.HasLeftPerch).ToList();
            seen.UnionWith(spawner.Object.GetComponentsInChildren<AdvancedMissile>());
            // One bird to a perch: none waits where another has not yet left.
            foreach (var perch in spawner.missileSpawn)
                Assert.True(waiting.Count(b => Vector3.Distance(b.Transform.Position, perch.Transform.Position) < 1f) <= 1);
        }

        Assert.Equal(birds, seen.Count);
        Assert.Empty(spawner.Object.GetComponentsInChildren<AdvancedMissile>());
        // Every bird flew clear of its perch before it burst (two in the air may still meet), and each is a dive.
        Assert.All(seen, b => Assert.True(b.HasLeftPerch));
        Assert.Equal(birds.ToString(), world.Report.Get("birdDives"));
        // Compared as sets, because the order in which the birds are seen does not matter. Five
        // birds must have aimed at x -7, -5, -3, -1 and 1, so an order that waited did not take
        // over a later hitPoint.
        Assert.Equal(Enumerable.Range(0, birds).Select(i => new Vector3(-7 + 2 * i, 0, 2)).ToHashSet(),
            seen.Select(b => b.targetPosition!.Transform.Position).ToHashSet());
    }

    [Fact]
    public void A_bird_that_bursts_before_it_has_left_its_perch_is_not_a_dive()
    {
        using var world = new World();
        using var log = world.Log.Capture();
        var spawner = BirdsOnOrder(world, cooldown: 0.2f);
        // A post just in front of the perch, along the way to the target.
        var post = world.CreateObject("Post");
        // The bird launches at about (0.67, 3.36, 4.67) and comes to the post's depth after some
        // 0.16 seconds, near height 6.4, within the post's 6.32 to 6.72. On the perch its radius
        // of 0.3 does not yet reach the post, about 0.6 away.
        post.Transform.Position = new Vector3(0, 6.52f, -5.27f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        spawner.SpawnBird();
        Run(world, 1f);

        Assert.Empty(spawner.Object.GetComponentsInChildren<AdvancedMissile>());
        Assert.Equal(1, log.Count("Collision with Post"));
        Assert.Equal("0", world.Report.Get("birdDives") ?? "0");
    }

    [Theory]
    // flight direction (level), pitch: the bird ends up facing its flight, its nose lowered by the pitch
    [InlineData(1f, 0f, 30f)]
    [InlineData(-1f, 1f, 45f)]
    [InlineData(0f, -1f, 20f)]
    public void A_flying_bird_faces_its_flight_with_its_nose_pitched_down_about_its_own_x_axis(float x, float z, float pitch)
    {
        using var world = new World();
        var bird = world.CreateDetached("Bird");
        var body = bird.AddComponent<Body>();
        var missile = bird.AddComponent<AdvancedMissile>();
        missile.cooldown = 0;
        missile.rotationSpeed = 20;
        missile.pitchAngle = pitch;
        missile.startPosition = world.CreateObject("Start");
        missile.targetPosition = world.CreateObject("Target");
        missile.targetPosition.Transform.Position = new Vector3(5, 0, 5);
        world.Bring(bird);
        for (int i = 0; i < 10 && !missile.IsActive; i++) world.Frame(Step);
        Assert.True(missile.IsActive);
        // Without gravity and with the launch velocity overwritten, the flight stays level and
        // straight, which leaves the pitch as the only reason for a lowered nose.
        body.useGravity = false;
        var heading = Vector3.Normalize(new Vector3(x, 0, z));
        body.Velocity = heading * 6;
        Run(world, 1f);

        var forward = bird.Transform.Forward;
        float down = pitch * MathF.PI / 180;
        // At a pitch of 30 degrees the nose is 30 degrees off the level heading: the dot product
        // is cos 30 = 0.866 and the forward y is -0.5.
        Assert.Equal(MathF.Cos(down), Vector3.Dot(forward, heading), 2);
        Assert.Equal(-MathF.Sin(down), forward.Y, 2);
        // Pitched, not rolled: its wings stay level.
        Assert.Equal(0f, bird.Transform.Right.Y, 2);
    }

    [Fact]
    public void A_bird_that_touches_two_bodies_in_one_step_bursts_once()
    {
        using var world = new World();
        using var log = world.Log.Capture();
        var spawner = BirdsOnOrder(world, cooldown: 100f);
        var feathers = world.CreateDetached("Feathers");
        // Set on the template before the order, so that the clone carries it; the name Feathers
        // then marks an explosion in the world.
        spawner.BirdP!.GetComponent<AdvancedMissile>()!.explosionEffect = feathers;
        spawner.SpawnBird();
        Run(world, 0.2f);
        // Two balls closing in from both sides at the same speed meet the bird in the same step.
        var perch = new Vector3(0, 6, -6);
        var left = Throw(world, perch + new Vector3(-1.5f, 0, 0), new Vector3(6, 0, 0));
        var right = Throw(world, perch + new Vector3(1.5f, 0, 0), new Vector3(-6, 0, 0));
        left.GetComponent<Body>()!.useGravity = false;
        right.GetComponent<Body>()!.useGravity = false;
        Run(world, 0.5f);

        Assert.Empty(spawner.Object.GetComponentsInChildren<AdvancedMissile>());
        // Both touches are logged, yet only one effect may appear; the template has the same name
        // and is left out of the count.
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("Collision with")));
        Assert.Single(world.Objects, o => o.Name == "Feathers" && !o.IsTemplate);
    }

    [Fact]
    public void A_bird_template_without_its_missile_is_reported_and_left_where_it_was_made()
    {
        using var world = new World();
        var spawner = Spawner(world, 1, 0);
        // A plain object without AdvancedMissile. Its clone must stay at the perch position as a
        // child of the spawner, with one error logged.
        spawner.BirdP = world.CreateDetached("NotABird");

        spawner.SpawnBird();

        Assert.Equal(1, world.Log.ErrorCount);
        Assert.Equal(new Vector3(0, 6, -6), spawner.Transform.Find("NotABird")!.Position);
    }
}
