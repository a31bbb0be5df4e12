/*
 * Tests a box that loses health from hard knocks and bursts into a prize and an effect when none
 * is left. Box sets one up from named templates, and Made counts the live copies a burst leaves in
 * the world. Most tests call Knock directly and run a frame before looking, while the last one
 * throws a ball so that the physics has to deliver the knock.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

public class RandomBoxTests
{
    /// <summary>
    /// The position (1, 2, 3) differs on each axis, so a prize made at the origin or with swapped
    /// axes would be noticed.
    /// </summary>
    static RandomBox Box(World world, int hp, bool prizes = true)
    {
        var o = world.CreateDetached("Box");
        o.Transform.Position = new Vector3(1, 2, 3);
        var box = o.AddComponent<RandomBox>();
        box._BoxHP = hp;
        if (prizes) box._explosionPrefab = new SceneObject?[] { Template(world, "Prize") };
        box._explosionEffect = Template(world, "Burst");
        world.Bring(o);
        return box;
    }

    static SceneObject Template(World world, string name)
    {
        // Reuses a template already registered under the name. A new one stays detached, so it
        // does not count as a made object.
        var t = world.Templates.Get(name) ?? world.CreateDetached(name);
        world.Templates.Add(name, t);
        return t;
    }

    /// <summary>
    /// The name alone is not enough, since a destroyed object may still be listed.
    /// </summary>
    static int Made(World world, string name) => world.Objects.Count(o => o.Name == name && o.IsAlive());

    /// <summary>
    /// The limit is strict: 15 does nothing, 15.01 takes one point. A box with 2 points therefore
    /// survives one such knock, and a box with 1 bursts.
    /// </summary>
    [Theory]
    // knock speed, box HP before, HP after, burst?
    [InlineData(15f, 10, 10, false)]
    [InlineData(14f, 1, 1, false)]
    [InlineData(15.01f, 10, 9, false)]
    [InlineData(15.01f, 2, 1, false)]
    [InlineData(15.01f, 1, 0, true)]
    [InlineData(40f, 1, 0, true)]
    public void Only_a_knock_above_the_trigger_speed_wears_the_box_and_the_last_one_bursts_it(float speed, int hp, int left, bool burst)
    {
        using var world = InLevel();
        var box = Box(world, hp);
        var call = SoundManager.Instance!.sfxSource!;
        // Entering the level may have played sounds already, so the test compares against this
        // count.
        int sounds = call.StartCount;

        box.Knock(speed);
        world.Frame(Frame);

        Assert.Equal(left, box._BoxHP);
        Assert.Equal(burst, !box.IsAlive());
        Assert.Equal(burst ? 1 : 0, Made(world, "Prize"));
        Assert.Equal(burst ? 1 : 0, Made(world, "Burst"));
        Assert.Equal(burst ? 1 : 0, Figure(world, "boxesBurst"));
        var clips = SoundManager.Instance.callAudioSource;
        // One sound for each knock that wears the box and none for a weak one. The bursting knock
        // plays clip 2 in place of clip 0, not on top of it.
        Assert.Equal(left != hp ? 1 : 0, call.StartCount - sounds);
        if (left != hp) Assert.Same(burst ? clips[2] : clips[0], call.LastStartedClip);
        if (burst) Assert.Equal(new Vector3(1, 2, 3), world.Objects.First(o => o.Name == "Prize" && o.IsAlive()).Transform.Position);
    }

    [Fact]
    public void Two_last_knocks_in_one_step_burst_the_box_once()
    {
        using var world = InLevel();
        var box = Box(world, 1);

        // No frame runs between the two knocks, so the second reaches a box whose health is
        // already used up and must not make a second prize or count again.
        box.Knock(20);
        box.Knock(20);
        world.Frame(Frame);

        Assert.Equal(1, Made(world, "Prize"));
        Assert.Equal(1, Figure(world, "boxesBurst"));
    }

    [Fact]
    public void A_box_with_nothing_to_burst_into_still_bursts()
    {
        using var world = InLevel();
        // The prize list keeps its default value here. The burst effect must still appear, with no
        // error logged.
        var box = Box(world, 1, prizes: false);

        box.Knock(20);
        world.Frame(Frame);

        Assert.False(box.IsAlive());
        Assert.Equal(1, Made(world, "Burst"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_ball_thrown_hard_at_the_box_wears_it_through_the_physics()
    {
        using var world = InLevel();
        var box = Box(world, 3);
        var o = box.Object;
        o.AddComponent<BoxCollider>().size = Vector3.One;
        var body = o.AddComponent<Body>();
        body.useGravity = false;
        // The ball starts 3 units in front of the box's centre and flies along z at 25, well above
        // the limit of 15. It needs roughly 0.1 s to arrive, so 0.3 s is enough.
        var ball = TruckRig.Ball(world, new Vector3(1, 2, 0));
        ball.GetComponent<Body>()!.Velocity = new Vector3(0, 0, 25);

        Run(world, 0.3f);

        // Exactly one point is gone, so a single impact counts as one knock.
        Assert.Equal(2, box._BoxHP);
    }
}
