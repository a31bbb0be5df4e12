/*
 * Checks carts, flowing water, drop triggers, spinners and flowers as single pieces built in code
 * inside a running level. The builders configure a detached object and only then bring it into the
 * world, so its components start with their fields set. Tests feed hits and entries straight to
 * Struck, Entered and Left instead of staging collisions, then run fixed steps of 0.02 s. Sounds,
 * routines and velocities are compared with a value read beforehand, because the level or an
 * earlier step may already have changed them.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.HazardFixtures;

namespace FruitVolley.Game.Tests;

public class MechanismTests
{
    /// <summary>
    /// Builds a weightless cart at height 5, so its velocity comes from pushes and not from
    /// falling. The spilled item has a body because it is thrown; the blast effect needs none.
    /// </summary>
    static HandcartController Cart(World world, float health)
    {
        var o = world.CreateDetached("Cart");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(1, 0.6f, 1.4f);
        var body = o.AddComponent<Body>();
        body.useGravity = false;
        var cart = o.AddComponent<HandcartController>();
        cart.health = health;
        cart.item = Template(world, "Spill");
        cart.deathParticles = Template(world, "CartBoom", body: false);
        world.Bring(o);
        return cart;
    }

    [Fact]
    public void A_cart_counts_one_hit_a_second_and_each_counted_hit_spills_an_item_upward()
    {
        using var world = InLevel();
        var cart = Cart(world, 10);
        int calls = CallSource.StartCount;

        // Health goes from 10 to 9 only. The strikes of 20 and 9.9 come 0.5 s after the first,
        // inside the one-second cooldown, and cost no health, spill nothing and make no sound.
        cart.Struck(10f);
        Run(world, 0.5f);
        cart.Struck(20f);
        cart.Struck(9.9f);
        Assert.Equal(9f, cart.health);
        Assert.Equal(1, Alive(world, "Spill"));
        Assert.Equal(1, CallSource.StartCount - calls);
        var spill = world.Objects.First(o => o.Name == "Spill" && o.IsAlive()).GetComponent<Body>()!;
        Assert.True(spill.Velocity.Y > 2.9f, $"spilled item {spill.Velocity}");

        // Brings the time since the counted hit to about 1.05 s. The cooldown is over although a
        // strike landed halfway through it, so an ignored strike does not start it anew.
        Run(world, 0.55f);
        Assert.False(cart.IsCoolingDown);
        cart.Struck(10f);
        Assert.Equal(8f, cart.health);
        Assert.Equal(2, Alive(world, "Spill"));
    }

    [Fact]
    public void A_cart_with_health_1_runs_off_at_its_first_counted_hit_without_spilling_and_blows_up_3_seconds_later()
    {
        using var world = InLevel();
        var cart = Cart(world, 1);
        cart.speed = 2;
        var body = cart.GetComponent<Body>()!;

        cart.Struck(12f);
        Assert.Equal(0, Alive(world, "Spill"));
        // At a speed of 2 per push, ten pushes give 20; the range below leaves room for 8 to 12.
        Run(world, 1f);
        // A push every 0.1 s, the first at once: about ten in the first second.
        Assert.InRange(body.Velocity.Z, 16f, 24f);
        Assert.True(cart.IsAlive());

        // Makes about 3.05 s since the hit, just past the three seconds.
        Run(world, 2.05f);
        Assert.False(cart.IsAlive());
        Assert.Equal(1, Alive(world, "CartBoom"));
        Assert.Equal(1, Figure(world, HazardFigures.Explosions));
    }

    /// <summary>
    /// Builds a trigger box of water with its flow target 100 units along X, so pushes show up in
    /// the X velocity. The balls hang at height 30, far above the box, which spans heights 3 to 7;
    /// they count as being in the water only when a test calls Entered. A second river needs
    /// another z to stay clear of the first.
    /// </summary>
    static (WaterControl water, Body[] balls) River(World world, int balls, float z = 0)
    {
        var o = world.CreateDetached("Water");
        o.Transform.Position = new Vector3(0, 5, z);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(20, 4, 20);
        box.isTrigger = true;
        var water = o.AddComponent<WaterControl>();
        water.splash = Effect(world, o, "Splash");
        var target = world.CreateObject("Downstream");
        target.Transform.Position = new Vector3(100, 5, z);
        water.direction = target;
        water.flowForce = 500;
        water.updateTime = 0.2f;
        world.Bring(o);
        var made = new Body[balls];
        // Three balls stand at x -3, -1 and 1.
        for (int i = 0; i < balls; i++) made[i] = Ball(world, new Vector3(-3 + 2 * i, 30, z));
        // Started, as a level's water is before anything can fall in.
        Frames(world, 1);
        return (water, made);
    }

    /// <summary>
    /// Compares a water with four entries against one with a single entry over the same 2 s, ten
    /// periods of 0.2 s. The expected ratio is 4 and not 3, because the repeat entry adds a push
    /// for each listed body without listing its own body twice.
    /// </summary>
    [Fact]
    public void Every_entry_starts_one_more_push_so_three_bodies_and_a_repeat_entry_push_each_body_four_times_a_period()
    {
        using var world = InLevel();
        var (water, balls) = River(world, 3);
        var (lone, single) = River(world, 1, z: 200);
        foreach (var b in balls)
        {
            water.Entered(b.GetComponent<Collider>()!);
            Frames(world, 1);
        }
        lone.Entered(single[0].GetComponent<Collider>()!);
        water.Entered(balls[2].GetComponent<Collider>()!);
        // Four entries, three bodies listed once each.
        Assert.Equal(3, water.collidersInWater.Count);
        Frames(world, 2);
        // Read after the last entry, so the head start of the balls that entered earlier stays out
        // of the ratio.
        var before = balls.Select(b => b.Velocity.X).Append(single[0].Velocity.X).ToArray();

        Run(world, 2f);

        float alone = single[0].Velocity.X - before[3];
        Assert.True(alone > 0.5f, $"the lone body gained {alone}");
        for (int i = 0; i < 3; i++)
            Assert.Equal(4f, (balls[i].Velocity.X - before[i]) / alone, 1);
        // The splash sits at x 1, where the last ball entered, but at the fixed splash height and
        // not at the ball's 30.
        Assert.Equal(new Vector3(1, WaterControl.SplashHeight, 0), water.splash!.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_body_that_left_is_not_pushed_from_the_next_period_on_and_an_empty_water_stops_its_routines()
    {
        using var world = InLevel();
        var (water, balls) = River(world, 2);
        Frames(world, 1);
        // Other routines may be running in the level, so the end of the test looks for a return to
        // this count and not for zero.
        int idle = world.Routines.RunningCount;
        var a = balls[0].GetComponent<Collider>()!;
        var b = balls[1].GetComponent<Collider>()!;
        water.Entered(a);
        water.Entered(b);
        Frames(world, 2);
        water.Left(b);
        Frames(world, 1);
        // Taken a frame after b left, so pushes b received before that do not count against it.
        float bx = balls[1].Velocity.X, ax = balls[0].Velocity.X;

        Run(world, 1f);

        Assert.Equal(bx, balls[1].Velocity.X, 3);
        Assert.True(balls[0].Velocity.X - ax > 0.5f);

        water.Left(a);
        // Half a second covers more than two periods of 0.2 s, enough for the push routines to
        // find the water empty and end.
        Run(world, 0.5f);
        Assert.Equal(idle, world.Routines.RunningCount);
    }

    /// <summary>
    /// Being listed is not enough to be pushed; it takes a routine, and an entry starts one. After
    /// hiding and showing, the ball is still listed but keeps its speed, until entering again sets
    /// the flow going.
    /// </summary>
    [Fact]
    public void Water_shown_again_after_being_hidden_draws_nothing_until_something_enters()
    {
        using var world = InLevel();
        var (water, balls) = River(world, 1);
        var ball = balls[0].GetComponent<Collider>()!;
        water.Entered(ball);
        Frames(world, 1);
        Assert.True(balls[0].Velocity.X > 0.1f);

        // Hiding ends its routines; the body stays listed.
        water.Object.SetActive(false);
        water.Object.SetActive(true);
        Assert.Contains(ball, water.collidersInWater);
        float x = balls[0].Velocity.X;
        Run(world, 1f);
        Assert.Equal(x, balls[0].Velocity.X, 3);

        water.Entered(ball);
        Run(world, 1f);
        Assert.True(balls[0].Velocity.X - x > 0.5f);
    }

    /// <summary>
    /// Builds a drop trigger with two possible objects, so tests must accept either name. The tree
    /// is left at its default position; where things fall is decided by the body passed to Entered.
    /// </summary>
    static RandomFallScript Tree(World world)
    {
        var o = world.CreateDetached("Tree");
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var drop = o.AddComponent<RandomFallScript>();
        drop.fallObject = new[] { Template(world, "Apple"), Template(world, "Pear") };
        drop.fallEffect = Effect(world, o, "Leaves");
        drop.triggerInterval = 1f;
        world.Bring(o);
        return drop;
    }

    [Fact]
    public void A_drop_trigger_drops_one_thing_where_the_body_entered_then_rests_for_its_interval()
    {
        using var world = InLevel();
        var tree = Tree(world);
        using var log = world.Log.Capture();
        var first = Ball(world, new Vector3(1, 2, 3)).GetComponent<Collider>()!;
        var second = Ball(world, new Vector3(-1, 2, 3)).GetComponent<Collider>()!;

        tree.Entered(first);
        // Comes in the same frame as the first entry, so it falls within the rest interval and
        // must drop nothing.
        tree.Entered(second);
        Frames(world, 1);

        var dropped = world.Objects.Where(o => (o.Name == "Apple" || o.Name == "Pear") && o.IsAlive()).ToList();
        // Single proves that one object fell, and its place proves that the first body and not the
        // second caused it. The tolerance allows for the frame that has passed.
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(dropped).Transform.Position, new Vector3Comparer(0.05f));
        Assert.Equal(1, log.Count("掉落特效"));
        Assert.Equal(new Vector3(1, 2, 3), tree.fallEffect!.Transform.Position);
        Assert.False(tree.CanFall);

        // With the frame already run this makes about 1.04 s, just over the interval of 1 s.
        Run(world, 1.02f);
        Assert.True(tree.CanFall);
        tree.Entered(second);
        Assert.Equal(2, world.Objects.Count(o => (o.Name == "Apple" || o.Name == "Pear") && o.IsAlive()));
    }

    /// <summary>
    /// At 30 degrees a second for one second, a known axis ends 30 degrees round. The values 3 and
    /// -1 name no axis and must leave the rotation at identity.
    /// </summary>
    [Theory]
    [InlineData(Rotate.Up, 0f, 30f, 0f)]
    [InlineData(Rotate.Right, 30f, 0f, 0f)]
    [InlineData(Rotate.Forward, 0f, 0f, 30f)]
    [InlineData((Rotate)3, 0f, 0f, 0f)]
    [InlineData((Rotate)(-1), 0f, 0f, 0f)]
    public void A_spinner_turns_about_its_chosen_axis_and_an_unknown_axis_stands_still(Rotate axis, float x, float y, float z)
    {
        using var world = InLevel();
        var o = world.CreateDetached("Spinner");
        var spin = o.AddComponent<XRotateObject>();
        spin.rotate = axis;
        spin.speed = 30;
        world.Bring(o);

        Run(world, 1f);

        var expected = Euler.ToQuaternion(x, y, z);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.Rotation)) > 0.9999f, $"rotation {o.Transform.EulerAngles}");
    }

    [Fact]
    public void A_flower_gets_its_own_sway_speed_and_one_of_its_textures_and_keeps_them_when_shown_again()
    {
        using var world = InLevel();
        var textures = new[] { Texture.Solid("A", Color.Red), Texture.Solid("B", Color.Blue) };
        var speeds = new HashSet<float>();
        // Six flowers are made because two random speeds might happen to agree; the final check
        // only asks that not all six do.
        for (int i = 0; i < 6; i++)
        {
            var o = world.CreateDetached("Flower");
            var look = o.AddComponent<MeshRenderer>();
            o.AddComponent<MPBFlower>().myTexture = textures;
            world.Bring(o);
            Frames(world, 1);
            Assert.True(look.Overrides.TryGetFloat("_PlaySpeed", out var speed));
            Assert.InRange(speed, 1f, 2f);
            speeds.Add(speed);
            Assert.True(look.Overrides.TryGetTexture("_MainTex", out var tex));
            Assert.Contains(tex, textures);

            // Hiding and showing must not draw a new speed, which would almost surely differ from
            // the first.
            o.SetActive(false);
            o.SetActive(true);
            Frames(world, 1);
            look.Overrides.TryGetFloat("_PlaySpeed", out var again);
            Assert.Equal(speed, again);
        }
        Assert.True(speeds.Count > 1);
    }
}

/// <summary>
/// Treats two vectors as equal when they lie no farther apart than the tolerance, the limit
/// included, so that positions computed in floats can be compared.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal need equal hash codes; since nearness cannot be hashed, they all
    /// share one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
