/*
 * Checks when two touching fruits merge and what a merge creates, pays and blocks. FruitFixtures
 * supplies a world with a manager and the fruit templates t, where t[1] is kind two and t[10] is
 * kind eleven. A test places bodies close enough to overlap, steps the physics and looks at the
 * surviving fruits, the score and the cool-down. CombineNewFruit is also called directly, far away
 * at x = 50, to start a cool-down without disturbing the fruits under test.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class MergeTests
{
    // One physics step per frame, so what a test sees after a frame is one step's work.
    const float Step = GameClock.FixedStep;

    [Fact]
    public void Two_two_fruits_make_a_three_at_their_midpoint_hopping_up_and_pay_twelve()
    {
        using var world = FruitFixtures.WithFruits(out var gm, out var t);
        var a = FruitFixtures.Place(world, t[1], new Vector3(0, 1, 0));
        var b = FruitFixtures.Place(world, t[1], new Vector3(0.9f, 1, 0));

        world.Frame(Step);

        // Taken after the step, because the physics may push the overlapping pair apart before
        // they merge; the midpoint of the starting places could then be off. The destroyed fruits
        // still give their last positions.
        var midpoint = (a.Transform.Position + b.Transform.Position) * 0.5f;
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        var made = Assert.Single(FruitFixtures.Fruits(world));
        Assert.Equal(FruitType.three, made.fruitType);
        Assert.True(Vector3.Distance(midpoint, made.Transform.Position) < 1e-3f, $"made at {made.Transform.Position}, midpoint {midpoint}");
        Assert.Equal((12f, 12f), (gm.gameCoins, gm.gameScore));
        Assert.True(gm.isCooling);
        world.Frame(Step);
        var velocity = made.Object.GetComponent<Body>()!.Velocity;
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), velocity) < 1e-3f, $"velocity {velocity}");
    }

    /// <summary>
    /// A step is 0.02 s, so 0.2 s is ten steps. After nine, 0.18 s have passed and the cool-down
    /// must still hold; two more steps give 0.22 s, which leaves room for rounding at the boundary.
    /// </summary>
    [Fact]
    public void The_cool_down_ends_after_its_time()
    {
        using var world = FruitFixtures.WithFruits(out var gm, out var t);
        gm.coolDownTime = 0.2f;
        gm.CombineNewFruit(FruitType.nine, new Vector3(50, 0, 0));
        for (int i = 0; i < 9; i++) world.Frame(Step);
        Assert.True(gm.isCooling);
        world.Frame(Step);
        world.Frame(Step);
        Assert.False(gm.isCooling);
    }

    /// <summary>
    /// Only the beginning of a contact can start a merge. The upper fruit lands during the
    /// cool-down and then rests, so the end of the cool-down alone changes nothing; lifting it to y
    /// = 2 breaks the contact, and its fall begins a new one that merges and pays 12.
    /// </summary>
    [Fact]
    public void A_contact_that_begins_during_the_cool_down_never_merges_until_the_fruits_part_and_touch_again()
    {
        using var world = FruitFixtures.WithFruits(out var gm, out var t, gravity: true);
        gm.CombineNewFruit(FruitType.nine, new Vector3(50, 0, 0));
        float scoreAfterFirst = gm.gameScore;
        // The lower fruit is held still, so the upper one rests on it and they stay touching.
        var below = FruitFixtures.Place(world, t[1], new Vector3(0, 0, 0), kinematic: true);
        var above = FruitFixtures.Place(world, t[1], new Vector3(0, 0.98f, 0));

        for (int i = 0; i < 50; i++) world.Frame(Step);   // a whole second, well past the cool-down

        Assert.False(gm.isCooling);
        Assert.False(below.IsDestroyRequested || above.IsDestroyRequested);
        Assert.True(above.Transform.Position.Y < 1.05f, "the upper fruit should still rest on the lower one");
        Assert.Equal(scoreAfterFirst, gm.gameScore);

        above.Transform.Position = new Vector3(0, 2, 0);
        for (int i = 0; i < 50 && !above.IsDestroyRequested; i++) world.Frame(Step);
        Assert.True(above.IsDestroyRequested && below.IsDestroyRequested);
        Assert.Equal(scoreAfterFirst + 12, gm.gameScore);
    }

    [Fact]
    public void Fruits_of_the_highest_kind_stay_as_they_are()
    {
        using var world = FruitFixtures.WithFruits(out var gm, out var t);
        // Confirms that t[10] is the last kind, on which the rest of the test depends.
        Assert.Equal(FruitType.eleven, gm.MaxType);
        var a = FruitFixtures.Place(world, t[10], new Vector3(0, 1, 0));
        var b = FruitFixtures.Place(world, t[10], new Vector3(0.9f, 1, 0));

        for (int i = 0; i < 5; i++) world.Frame(Step);

        Assert.False(a.IsDestroyRequested || b.IsDestroyRequested);
        Assert.Equal(2, FruitFixtures.Fruits(world).Count);
        Assert.Equal((0f, 0f, false), (gm.gameScore, gm.gameCoins, gm.isCooling));
    }

    /// <summary>
    /// An otherKind of -1 builds a plain ball with the fruit's radius at the same place, so the
    /// contact is alike and only the missing fruit component differs.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]   // other kinds
    [InlineData(1, -1)]  // a body that is no fruit
    public void A_fruit_touching_another_kind_or_a_plain_body_is_unaffected(int kind, int otherKind)
    {
        using var world = FruitFixtures.WithFruits(out var gm, out var t);
        var a = FruitFixtures.Place(world, t[kind], new Vector3(0, 1, 0));
        SceneObject b;
        if (otherKind >= 0) b = FruitFixtures.Place(world, t[otherKind], new Vector3(0.9f, 1, 0));
        else
        {
            b = world.CreateObject("Ball");
            b.Transform.Position = new Vector3(0.9f, 1, 0);
            b.AddComponent<Body>().useGravity = false;
            b.AddComponent<SphereCollider>().radius = FruitFixtures.Radius;
        }

        for (int i = 0; i < 5; i++) world.Frame(Step);

        Assert.False(a.IsDestroyRequested || b.IsDestroyRequested);
        Assert.Equal(0f, gm.gameScore);
    }

    /// <summary>
    /// The sums of X, Y and Z are compared between the two fruits, so equal sums are the delicate
    /// case. Here they are 0 + 0 + 0 and 0.6 - 0.6 + 0. A single three and a score of 12, not 24,
    /// show that the merge ran once.
    /// </summary>
    [Fact]
    public void On_a_tie_of_coordinate_sums_exactly_one_fruit_creates_the_merged_fruit()
    {
        using var world = FruitFixtures.WithFruits(out var gm, out var t);
        // Offset along (1, -1, 0): the sums stay equal however the pair is pushed apart.
        var a = FruitFixtures.Place(world, t[1], new Vector3(0, 0, 0));
        var b = FruitFixtures.Place(world, t[1], new Vector3(0.6f, -0.6f, 0));

        world.Frame(Step);

        // Guards the premise: had the step broken the tie, the test would pass without covering
        // it. The sums are added in the same order to compare exactly.
        var pa = a.Transform.Position; var pb = b.Transform.Position;
        Assert.Equal((pa.X + pa.Y) + pa.Z, (pb.X + pb.Y) + pb.Z);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        var made = Assert.Single(FruitFixtures.Fruits(world));
        Assert.Equal(FruitType.three, made.fruitType);
        Assert.Equal(12f, gm.gameScore);
    }
}
