/*
 * Checks the truck's jolts: how a draw sets the shake level, and what a jolt does to the tires,
 * the cab, the rear and the load in the bed. The tests use a TruckRig whose own jolt interval is
 * 1000 seconds, so a jolt comes only when a test asks for it. ShakeControl acts by the current
 * ShakeLevel; TwoLevelShake and ThreeLevelShake take a tire and start timed rockings that turn the
 * ends of the truck as frames run. Rocking turns from a stored rest rotation, not from the current
 * pose.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

public class TruckShakeTests
{
    [Theory]
    // draw, level before, level after (default thresholds 0.2 and 0.1: level 3 below 0.1, level 2 from above 0.1 to below 0.4)
    [InlineData(0.1f, 0, 0)]
    [InlineData(0.1f, 2, 2)]
    [InlineData(0.0f, 0, 3)]
    [InlineData(0.09f, 2, 3)]
    [InlineData(0.11f, 3, 2)]
    [InlineData(0.39f, 0, 2)]
    [InlineData(0.4f, 0, 0)]
    [InlineData(0.4f, 3, 3)]
    [InlineData(1.0f, 2, 2)]
    public void A_draw_sets_level_two_or_three_or_leaves_the_level_as_it_was(float r, int before, int after)
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        // Starting from 0, 2 and 3 tells leaving the level apart from resetting it. The edges
        // belong to neither range: 0.1 leaves 2 as 2, and 0.4 leaves 3 as 3.
        rig.Shake.ShakeLevel = before;

        rig.Shake.DrawShakeLevel(r);

        Assert.Equal(after, rig.Shake.ShakeLevel);
    }

    [Fact]
    public void Before_any_strong_draw_a_jolt_bounces_one_tire_and_nothing_else()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        var ball = TruckRig.Ball(world, rig.Bed.Transform.Position + new Vector3(0, 0.5f, 0));
        Run(world, 0.1f);
        Assert.Contains(ball, rig.Bed.containedObjects);
        var advanced = SoundManager.Instance!.advancedSfxSource!;
        int soundsBefore = advanced.StartCount;
        var head = rig.Head.Transform.LocalRotation;
        var tail = rig.Tail.Transform.LocalRotation;

        rig.Shake.ShakeControl();
        world.Frame(Frame);

        Assert.Single(rig.Tires, t => t.TireShakeFeedback!.IsPlaying);
        Assert.Equal(soundsBefore, advanced.StartCount);
        Assert.Equal(0f, ball.GetComponent<Body>()!.Velocity.Y, 3);
        Run(world, 0.5f);
        Assert.Equal(head, rig.Head.Transform.LocalRotation);
        Assert.Equal(tail, rig.Tail.Transform.LocalRotation);
        Assert.Equal(1, Figure(world, "jolts"));
        // Figure gives -1 for a figure that is missing, so 0 means that the count exists and
        // nothing was thrown.
        Assert.Equal(0, Figure(world, "thrownByJolt"));
    }

    [Theory]
    // level, tire, end rocked with the level-2 values, end rocked with the level-3 values (none: no level-3 end)
    [InlineData(2, 0, "Head", null)]
    [InlineData(2, 1, "Head", null)]
    [InlineData(2, 2, "Tail", null)]
    [InlineData(2, 3, "Tail", null)]
    [InlineData(3, 0, "Tail", "Head")]
    [InlineData(3, 1, "Tail", "Head")]
    [InlineData(3, 2, "Head", "Tail")]
    [InlineData(3, 3, "Head", "Tail")]
    public void A_strong_jolt_rocks_the_end_of_its_tire_and_level_three_rocks_the_other_end_too(int level, int tire, string twoEnd, string? threeEnd)
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        var shake = rig.Shake;
        // Level-2 rocking turns about x only, level-3 about z only, so each end shows which values it got.
        shake.level_Two_Force = new Vector3(6, 0, 0);
        shake.level_Three_Force = new Vector3(0, 0, 6);
        // A constant curve holds the turn at full strength, so the angles differ from zero
        // whenever they are read during the rocking.
        shake.shakeCurve = Curve.Constant(0, 1, 1);
        shake.leve_Two_Time = 0.5f;
        shake.leve_Three_Time = 1.0f;
        var ends = new Dictionary<string, SceneObject> { ["Head"] = rig.Head, ["Tail"] = rig.Tail };

        // Tires 0 and 1 are at the cab, 2 and 3 at the rear. Level 2 rocks the tire's own end;
        // level 3 gives that end the level-3 values and the other end the level-2 ones. So level 3
        // on tire 0 turns the cab about z and the rear about x.
        if (level == 2) shake.TwoLevelShake(tire); else shake.ThreeLevelShake(tire);
        Run(world, 0.1f);

        var two = ends[twoEnd].Transform.LocalEulerAngles;
        Assert.True(Signed(two.X) != 0 && Signed(two.Z) == 0, $"{twoEnd} turned {two}");
        Assert.Same(ends[twoEnd], shake.stuckObj_Two);
        if (threeEnd == null)
        {
            string still = twoEnd == "Head" ? "Tail" : "Head";
            Assert.Equal(Quaternion.Identity, ends[still].Transform.LocalRotation);
            return;
        }
        var three = ends[threeEnd].Transform.LocalEulerAngles;
        Assert.True(Signed(three.X) == 0 && Signed(three.Z) != 0, $"{threeEnd} turned {three}");
        Assert.Same(ends[threeEnd], shake.stuckObj_Three);

        // The level-2 rocking ends after its own time, the level-3 one goes on for its longer time.
        Run(world, 0.6f);
        var twoAfter = ends[twoEnd].Transform.LocalRotation;
        var threeAfter = ends[threeEnd].Transform.LocalRotation;
        // At 0.7 seconds the 0.5-second rocking is over and the 1-second one still runs. Changing
        // the curve now moves only an end whose rocking still reads it.
        shake.shakeCurve = Curve.Constant(0, 1, 0.5f);
        Run(world, 0.1f);
        Assert.Equal(twoAfter, ends[twoEnd].Transform.LocalRotation);
        Assert.NotEqual(threeAfter, ends[threeEnd].Transform.LocalRotation);
    }

    [Fact]
    public void A_rocking_that_starts_during_another_turns_from_the_rest_pose_not_from_the_pose_in_progress()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        var shake = rig.Shake;
        var rest = Euler.ToQuaternion(0, 10, 0);
        // A rest pose other than the identity, so that a turn starting from zero would be seen;
        // the frame lets the control store it.
        rig.Head.Transform.LocalRotation = rest;
        world.Frame(Frame);
        Assert.Equal(rest, shake.HeadoriginRot);
        shake.level_Two_Force = new Vector3(8, 0, 8);
        shake.shakeCurve = Curve.Constant(0, 1, 1);
        shake.leve_Two_Time = 0.5f;

        shake.TwoLevelShake(0);
        Run(world, 0.2f);
        Assert.True(Rotations.Angle(rest, rig.Head.Transform.LocalRotation) > 0.5f, "the first rocking turned the cab");
        var first = shake.currentPower;
        shake.TwoLevelShake(0);
        world.Frame(Frame);
        var second = shake.currentPower;   // drawn as the routine starts
        Assert.NotEqual(first, second);
        // The second rocking started at about 0.2 and lasts 0.5 seconds, so at about 0.6 it alone
        // turns the cab.
        Run(world, 0.4f);   // the first has ended, the second still runs

        // With the curve at 1 the draw applies in full. Starting from the pose in progress would
        // have added the first draw to this.
        var expected = rest * Euler.ToQuaternion(second.X, second.Y, second.Z);
        Assert.True(Rotations.Angle(expected, rig.Head.Transform.LocalRotation) < 0.01f,
            $"{Rotations.Angle(expected, rig.Head.Transform.LocalRotation)} degrees off the rest pose turned by the second draw");
    }

    /// <summary>
    /// Maps 0 to 360 degrees onto -180 to 180, so 354 becomes -6, and rounds so that 359.9999
    /// counts as 0.
    /// </summary>
    static float Signed(float degrees) => MathF.Round(degrees > 180 ? degrees - 360 : degrees, 3);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_strong_jolt_throws_everything_in_the_bed_up_even_what_has_just_landed(int level)
    {
        using var world = InLevel();
        var rig = new TruckRig(world, throwForce: 4);
        var bedAt = rig.Bed.Transform.Position + new Vector3(0, 0.5f, 0);
        var early = TruckRig.Ball(world, bedAt + new Vector3(-1, 0, 0), mass: 2);
        var other = TruckRig.Ball(world, bedAt + new Vector3(1, 0, 0), mass: 1);
        Run(world, 0.2f);
        var late = TruckRig.Ball(world, bedAt + new Vector3(0, 0, 1), mass: 0.5f);
        world.Frame(Frame);
        Assert.Equal(3, rig.Bed.containedObjects.Count);

        rig.Shake.ShakeLevel = level;
        // The velocities below are read without another frame, so the throw must act at once:
        // impulse over mass gives 4 / 2 = 2, 4 / 1 = 4 and 4 / 0.5 = 8.
        rig.Shake.ShakeControl();

        // An impulse of 4 along world up, whatever the mass.
        Assert.Equal(2f, early.GetComponent<Body>()!.Velocity.Y, 2);
        Assert.Equal(4f, other.GetComponent<Body>()!.Velocity.Y, 2);
        Assert.Equal(8f, late.GetComponent<Body>()!.Velocity.Y, 2);
        Assert.Equal(3, Figure(world, "thrownByJolt"));
        Assert.Equal(1, Figure(world, "jolts"));
    }

    [Fact]
    public void Rocking_any_object_but_the_cab_or_the_rear_is_logged_and_starts_from_its_world_rotation()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        // Turning the whole truck makes the body's world rotation differ from its local one, so
        // the check below shows which of them is returned.
        rig.Root.Transform.Rotation = Euler.ToQuaternion(0, 30, 0);
        using var log = world.Log.Capture();

        var origin = rig.Shake.originRot(rig.Body);

        Assert.Contains("摇晃物体错误", log.Texts(LogLevel.Error));
        Assert.Equal(rig.Body.Transform.Rotation, origin);
        Assert.Equal(rig.Shake.TailoriginRot, rig.Shake.originRot(rig.Tail));
    }
}
