/*
 * Checks that transforms and bodies stay in step in both directions: code moves an object and its
 * body follows, or the simulation moves a body and its object follows. The tests cover static,
 * dynamic and kinematic bodies, parents and children, and hiding and destroying. The last one
 * checks that a whole run can be repeated exactly.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsMotionTests
{
    [Fact]
    public void Moving_objects_by_code_moves_their_bodies()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var wall = w.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        var ball = w.Ball("Ball", Vector3.Zero, gravity: false);
        w.Steps(1);
        // A static collider moved by code is hit where it now is.
        wall.Transform.Position = new Vector3(0, 0, 3);
        // No step lies between the move and the ray, so the query itself must see the new place.
        // The wall's near face is at 2.9 and the ray starts at 1, which gives 1.9; the old place
        // would give 3.9.
        Assert.True(w.Physics.Raycast(Vector3.Zero + new Vector3(0, 0, 1), Vector3.UnitZ, out var hit));
        Assert.Equal(1.9f, hit.Distance, 3);
        // A dynamic body teleported by code keeps its new place and its velocity.
        ball.Body().Velocity = new Vector3(1, 0, 0);
        ball.Transform.Position = new Vector3(-10, 0, 0);
        w.Steps(10);
        // Ten steps at speed 1 cover 0.2.
        Assert.Equal(-10 + 0.2f, ball.Transform.Position.X, 3);
        // Re-parenting under a moving holder: the body follows its new parent when the parent is moved.
        var holder = w.CreateObject("Holder");
        var fruit = w.Ball("Fruit", new Vector3(0, 10, 0), gravity: false);
        fruit.Body().isKinematic = true;
        fruit.Transform.SetParent(holder.Transform);
        holder.Transform.Position = new Vector3(0, 0, -20);
        w.Steps(2);
        // Only the holder was moved, so the fruit's body got its -20 through the parent.
        Assert.Equal(new Vector3(0, 10, -20), PhysicsConvertTests.Round(fruit.Body().WorldCenterOfMass));
    }

    [Fact]
    public void A_hidden_body_keeps_its_velocity_and_a_destroyed_one_stops_pushing_at_once()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var shell = w.Ball("Shell", Vector3.Zero, gravity: false);
        shell.Body().Velocity = new Vector3(0, 0, 7);
        w.Steps(2);
        shell.SetActive(false);
        // The velocity can be read while the object is hidden, not just after it is shown again.
        Assert.Equal(7f, shell.Body().Velocity.Z, 3);
        shell.SetActive(true);
        Assert.Equal(7f, shell.Body().Velocity.Z, 3);

        // Two steps in one frame: a fruit destroyed in the first no longer pushes in the second.
        var old = w.Ball("Old", new Vector3(10, 0, 0), gravity: false);
        w.Steps(1);
        old.Destroy();
        // Put 0.2 from the old ball's centre, so the two would overlap deeply and be driven apart
        // if the old one still counted.
        var fresh = w.Ball("Fresh", new Vector3(10.2f, 0, 0), gravity: false);
        w.Frame(2 * GameClock.FixedStep);
        Assert.Equal(10.2f, fresh.Transform.Position.X, 3);
    }

    /// <summary>
    /// The pusher's speed is never set. It has to be derived from the change of position, 0.05 per
    /// step of 0.02 s, or the contact would report no closing speed of 2.5.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_one()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var pusher = w.Box("Pusher", new Vector3(-2, 0, 0), Vector3.One);
        pusher.AddComponent<Body>().isKinematic = true;
        var ball = w.Ball("Ball", new Vector3(0, 0, 0), gravity: false);
        var rec = ball.AddComponent<Reports>();
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0); // 2.5 units per second
            w.Steps(1);
        }
        Assert.Equal(1, rec.Enters);
        Assert.True(ball.Transform.Position.X > 0.5f, $"ball at {ball.Transform.Position}");
        // Fifty moves of 0.05 take it from -2 to 0.5, and hitting the ball does not hold it back.
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        Assert.Equal(2.5f, rec.EnterVelocities[0].X, 1);
    }

    /// <summary>
    /// Neither the velocity, the force nor gravity may move a kinematic body here.
    /// </summary>
    [Fact]
    public void A_kinematic_body_stays_where_code_puts_it()
    {
        using var w = new World();
        var cart = w.Box("Cart", Vector3.Zero, Vector3.One);
        var body = cart.AddComponent<Body>();
        body.isKinematic = true;
        body.Velocity = new Vector3(1, 0, 0);
        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        w.Steps(50);
        Assert.Equal(Vector3.Zero, cart.Transform.Position);
        Assert.Equal(Vector3.Zero, body.WorldCenterOfMass);
    }

    /// <summary>
    /// The parent falls by 2.5 while the child rests on the ground. The child's world position must
    /// hold, although a plain child would be carried down with its parent.
    /// </summary>
    [Fact]
    public void A_child_body_is_not_dragged_by_its_parent_body()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var parent = w.Ball("Parent", new Vector3(0, 3, 0));
        var child = w.Ball("Child", new Vector3(5, 0.5f, 0));
        child.Transform.SetParent(parent.Transform);
        w.Steps(100);
        // The child rested (and slept) where it was while its parent fell.
        Assert.Equal(new Vector3(5, 0.5f, 0), PhysicsConvertTests.Round(child.Transform.Position), new Vector3Tolerance(0.02f));
        Assert.InRange(parent.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Move_position_sweeps_a_kinematic_body_and_writes_the_object()
    {
        using var w = new World();
        var lift = w.Box("Lift", Vector3.Zero, Vector3.One);
        var body = lift.AddComponent<Body>();
        body.isKinematic = true;
        w.Steps(1);
        // This sets a target for the next step, which then has to write the new place to the
        // transform.
        body.MovePosition(new Vector3(0, 1, 0));
        w.Steps(1);
        Assert.Equal(1f, lift.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Each run builds a fresh world with crowded balls of different sizes, so that many contacts
    /// have to be solved. For example, ball 7 starts at (0.6, 5.2, 0.3) with radius 0.27.
    /// </summary>
    [Fact]
    public void The_same_inputs_give_the_same_run()
    {
        static List<Vector3> Run()
        {
            using var w = new World();
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var balls = new List<SceneObject>();
            for (int i = 0; i < 20; i++)
                balls.Add(w.Ball("B" + i, new Vector3((i % 5) * 0.3f, 1 + i * 0.6f, (i / 5) * 0.3f), 0.2f + 0.01f * i));
            w.Steps(150);
            // The list is filled before the world is disposed on return.
            return balls.Select(b => b.Transform.Position).ToList();
        }
        // Compared without tolerance, so the smallest difference in the order of solving would
        // show.
        Assert.Equal(Run(), Run());
    }
}
