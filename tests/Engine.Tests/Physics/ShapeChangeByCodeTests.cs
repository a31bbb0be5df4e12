/*
 * Checks that a resting physics body follows collider changes made through transforms: each case
 * lets a ball settle at 0.3, alters one transform, steps the world again and compares the new
 * resting height.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class ShapeChangeByCodeTests
{
    public static TheoryData<string, float> Changes => new()
    {
        // what code changes on a resting ball (radius 0.3), and where the ball's object then rests
        { "its own scale", 0.6f },
        { "a parent's scale", 0.6f },
        { "its collider child moved", -0.2f },
        { "nothing", 0.3f },
    };

    [Theory, MemberData(nameof(Changes))]
    public void A_resting_body_takes_up_a_shape_changed_by_code(string change, float height)
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var holder = w.CreateObject("Holder");
        var ball = w.CreateObject("Ball", holder.Transform);
        ball.Transform.Position = new Vector3(0, 1, 0);
        var shape = w.CreateObject("Shape", ball.Transform);
        shape.AddComponent<SphereCollider>().radius = 0.3f;
        // With the sphere off the body's origin the object could roll over; frozen rotation keeps
        // the 0.5 offset vertical, so it rests at 0.3 - 0.5 = -0.2.
        ball.AddComponent<Body>().constraints = BodyConstraints.FreezeRotation;
        w.Steps(120);
        Assert.InRange(ball.Transform.Position.Y, 0.27f, 0.33f);

        // "nothing" matches no case, so that row shows the height holds without a change.
        switch (change)
        {
            case "its own scale": ball.Transform.LocalScale = new Vector3(2); break;
            case "a parent's scale": holder.Transform.LocalScale = new Vector3(2); break;
            case "its collider child moved": shape.Transform.LocalPosition = new Vector3(0, 0.5f, 0); break;
        }
        w.Steps(120);
        Assert.InRange(ball.Transform.Position.Y, height - 0.03f, height + 0.03f);
    }
}
