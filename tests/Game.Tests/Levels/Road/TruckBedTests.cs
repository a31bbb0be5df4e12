/*
 * Checks how the truck bed takes in, carries, throws and lets go of objects, on a TruckRig built
 * by code in level 3. An object the bed takes in becomes a child of the bed's transform and is
 * listed in containedObjects; letting go undoes both. Some tests leave this to physics frames,
 * others call the bed's methods directly so that nothing else moves in between. A test that throws
 * passengers places weightless balls in the bed and runs a few frames first, so that the bed has
 * listed them.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

public class TruckBedTests
{
    [Fact]
    public void A_ball_landing_in_the_bed_rides_with_the_truck_and_leaves_it_at_the_same_world_pose()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        // The bed's trigger spans 0 to 2 above its origin and the floor's top is at 0, so the ball
        // starts inside the trigger and drops onto the floor.
        var ball = TruckRig.Ball(world, rig.Bed.Transform.Position + new Vector3(0.5f, 1.5f, 0), gravity: true);
        Run(world, 1f);
        Assert.Same(rig.Bed.Transform, ball.Transform.Parent);
        Assert.Equal(new[] { ball }, rig.Bed.containedObjects);

        // The truck drives off and turns; the ball keeps its place in the bed.
        var inBed = rig.Bed.Transform.InverseTransformPoint(ball.Transform.Position);
        for (int i = 0; i < 60; i++)
        {
            rig.Root.Transform.Position += new Vector3(0, 0, 0.05f);
            // Sixty steps carry the truck 3 units along z and turn it up to 11.8 degrees, so a
            // ball left behind in world space would be far outside the 0.05 allowed.
            rig.Root.Transform.Rotation = Euler.ToQuaternion(0, i * 0.2f, 0);
            world.Frame(Frame);
        }
        Assert.True(Vector3.Distance(inBed, rig.Bed.Transform.InverseTransformPoint(ball.Transform.Position)) < 0.05f, $"from {inBed} to {rig.Bed.Transform.InverseTransformPoint(ball.Transform.Position)}, v {ball.GetComponent<Body>()!.Velocity}");

        // Knocked out over the side: a top-level object again.
        ball.GetComponent<Body>()!.Velocity = rig.Root.Transform.Right * 8 + Vector3.UnitY * 3;
        for (int i = 0; i < 120 && ball.Transform.Parent != null; i++) world.Frame(Frame);
        Assert.Null(ball.Transform.Parent);
        Assert.Empty(rig.Bed.containedObjects);
    }

    [Fact]
    public void Taking_in_and_letting_go_keep_the_world_position_and_rotation()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        // Moved and turned about all three axes: had parenting kept the local pose instead of the
        // world pose, the ball would jump.
        rig.Root.Transform.SetPositionAndRotation(new Vector3(2, 1, -3), Euler.ToQuaternion(5, 40, -8));
        var ball = TruckRig.Ball(world, new Vector3(1, 2, 3));
        ball.Transform.Rotation = Euler.ToQuaternion(20, 10, 30);
        var pose = (ball.Transform.Position, ball.Transform.Rotation);
        var collider = ball.GetComponent<Collider>()!;

        rig.Bed.Accept(collider);
        Assert.Same(rig.Bed.Transform, ball.Transform.Parent);
        AssertPose(pose, ball);

        rig.Bed.Release(collider);
        Assert.Null(ball.Transform.Parent);
        AssertPose(pose, ball);
        Assert.Empty(rig.Bed.containedObjects);
    }

    static void AssertPose((Vector3 Position, Quaternion Rotation) pose, SceneObject o)
    {
        Assert.True(Vector3.Distance(pose.Position, o.Transform.Position) < 1e-4f, $"{o.Transform.Position} is not {pose.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 is a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, o.Transform.Rotation)) > 0.99999f);
    }

    public enum Excluded { Pickup, Trigger, TheBedItself }

    [Theory]
    [InlineData(Excluded.Pickup)]
    [InlineData(Excluded.Trigger)]
    [InlineData(Excluded.TheBedItself)]
    public void The_bed_never_takes_in_nor_lets_go_of_what_it_ignores(Excluded kind)
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        // A parent of its own for the ball: a Release that wrongly cleared the parent would leave
        // null and be caught.
        var holder = world.CreateObject("Holder");
        Collider collider;
        if (kind == Excluded.TheBedItself) collider = rig.Bed.Object.AddComponent<SphereCollider>();
        else
        {
            var ball = TruckRig.Ball(world, rig.Bed.Transform.Position, tag: kind == Excluded.Pickup ? "Pickup" : "Untagged");
            ball.Transform.SetParent(holder.Transform);
            collider = ball.GetComponent<Collider>()!;
            collider.isTrigger = kind == Excluded.Trigger;
        }
        var parent = collider.Object.Transform.Parent;

        Assert.True(rig.Bed.ShouldIgnoreCollision(collider));
        rig.Bed.Accept(collider);
        Assert.Same(parent, collider.Object.Transform.Parent);
        Assert.Empty(rig.Bed.containedObjects);
        rig.Bed.Release(collider);
        Assert.Same(parent, collider.Object.Transform.Parent);
    }

    [Fact]
    public void A_throw_spins_each_passenger_with_a_torque_over_one_step_not_with_a_kick()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        var at = rig.Bed.Transform.Position + new Vector3(0, 0.5f, 0);
        // Six balls from x -1.5 to 1.5, spaced by exactly their diameter of 0.6, fit inside the
        // trigger's width of 3.8.
        var balls = Enumerable.Range(0, 6).Select(i => TruckRig.Ball(world, at + new Vector3(-1.5f + 0.6f * i, 0, 0))).ToList();
        Run(world, 0.1f);
        Assert.Equal(6, rig.Bed.containedObjects.Count);

        rig.Bed.ThrowOutAll(5);
        // Torque becomes spin only when physics steps, so one fixed step is run before the spins
        // are read.
        world.Frame(GameClock.FixedStep);

        // A ball of mass 1 and radius 0.3 (inertia 0.036) under a torque of at most 100 on each of two axes, for one step.
        float most = 100 * MathF.Sqrt(2) * GameClock.FixedStep / 0.036f;
        var spins = balls.Select(b => b.GetComponent<Body>()!.AngularVelocity.Length()).ToList();
        Assert.All(spins, w => Assert.True(w <= most * 1.02f, $"spins {string.Join(", ", spins)} against at most {most}"));
        // The upper bound alone would also pass with no torque at all; at least one ball must spin
        // noticeably.
        Assert.Contains(spins, w => w > most * 0.1f);
    }

    [Fact]
    public void A_passenger_destroyed_in_the_bed_is_dropped_at_the_next_throw_and_not_pushed()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        var at = rig.Bed.Transform.Position + new Vector3(0, 0.5f, 0);
        var gone = TruckRig.Ball(world, at + new Vector3(-1, 0, 0));
        var stays = TruckRig.Ball(world, at + new Vector3(1, 0, 0));
        rig.Bed.ThrowOutAll(5); // an empty bed: nothing happens
        Run(world, 0.1f);
        Assert.Equal(2, rig.Bed.containedObjects.Count);

        gone.Destroy();
        // No frame runs between the destruction and the throw, so the list must be right without
        // waiting for physics.
        rig.Bed.ThrowOutAll(5);

        Assert.Equal(new[] { stays }, rig.Bed.containedObjects);
        Assert.Equal(0f, gone.GetComponent<Body>()!.Velocity.Y, 3);
        Assert.Equal(5f, stays.GetComponent<Body>()!.Velocity.Y, 2);
    }

    [Fact]
    public void A_body_whose_collider_sits_on_a_child_rides_whole()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        var crate = world.CreateDetached("Crate");
        crate.AddComponent<Body>().useGravity = false;
        var side = TestWorlds.Child(crate, "Side", new Vector3(0.2f, 0, 0));
        side.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        // The body is on the crate and the only collider on its child, so the bed must go from the
        // collider up to the body's object: the crate is parented and listed, the side stays its
        // child.
        crate.Transform.Position = rig.Bed.Transform.Position + new Vector3(0, 0.6f, 0);
        world.Bring(crate);

        Run(world, 0.1f);

        Assert.Same(rig.Bed.Transform, crate.Transform.Parent);
        Assert.Same(crate.Transform, side.Transform.Parent);
        Assert.Equal(new[] { crate }, rig.Bed.containedObjects);
    }

    [Fact]
    public void Only_live_shown_objects_of_the_bed_s_own_scene_can_ride()
    {
        using var world = InLevel();
        var rig = new TruckRig(world);
        // The four balls are made alike and then differ in one respect, so a refusal can come only
        // from that: kept across scenes, hidden, or destroyed.
        var made = TruckRig.Ball(world, Vector3.Zero);
        var kept = TruckRig.Ball(world, Vector3.Zero);
        world.KeepAcrossScenes(kept);
        var hidden = TruckRig.Ball(world, Vector3.Zero);
        hidden.SetActive(false);
        var gone = TruckRig.Ball(world, Vector3.Zero);
        gone.Destroy();

        Assert.False(rig.Bed.IsInvalidTransform(made));
        Assert.True(rig.Bed.IsInvalidTransform(kept));
        Assert.True(rig.Bed.IsInvalidTransform(hidden));
        Assert.True(rig.Bed.IsInvalidTransform(gone));
        Assert.True(rig.Bed.IsInvalidTransform(null));
    }
}
