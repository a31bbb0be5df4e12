/*
 * Builds bodies out of child colliders and checks the shape and centre of mass that result. Each
 * test makes its own world, hangs colliders on child objects, adds one body to the parent and then
 * steps, so the parent's motion shows how the children were combined.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsCompoundTests
{
    [Fact]
    public void A_turned_and_offset_child_collider_shapes_its_body()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var post = w.CreateObject("Post");
        post.Transform.Position = new Vector3(0, 3, 0);
        var beam = w.CreateObject("Beam", post.Transform);
        beam.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        beam.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Unturned, the beam would be only 0.4 tall and the post would come to rest at -0.3
        // instead of 0.5.
        beam.AddComponent<BoxCollider>().size = new Vector3(2, 0.4f, 0.4f); // stands 2 tall once turned
        var body = post.AddComponent<Body>();
        // Keeps the narrow beam upright, so the resting height depends on the collider's placement
        // alone.
        body.constraints = BodyConstraints.FreezeRotation;
        w.Steps(120);
        // The beam's centre is 0.5 above the post's origin and it reaches 1 below its centre.
        Assert.InRange(post.Transform.Position.Y, 0.5f - 0.03f, 0.5f + 0.03f);
        Assert.InRange(beam.GetComponent<Collider>()!.Bounds.Size.Y, 1.95f, 2.1f);
    }

    [Fact]
    public void A_compound_turns_about_the_centre_of_its_solid_colliders()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var root = w.CreateObject("Dumbbell");
        // The solid boxes at 0 and 2 average to 1. Counting the trigger at 6 as well would give
        // about 2.67.
        foreach (var (name, x, trigger) in new[] { ("Left", 0f, false), ("Right", 2f, false), ("Sensor", 6f, true) })
        {
            var part = w.CreateObject(name, root.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>().isTrigger = trigger;
        }
        var body = root.AddComponent<Body>();
        body.mass = 2;
        body.angularDrag = 0;
        w.Steps(1);
        Assert.Equal(new Vector3(1, 0, 0), PhysicsConvertTests.Round(body.WorldCenterOfMass));
        body.AddTorque(new Vector3(0, MathF.PI, 0), ForceMode.VelocityChange); // half a turn per second
        // Fifty steps of 0.02 s make one second, so the turn is half a circle.
        w.Steps(50);
        Assert.Equal(new Vector3(1, 0, 0), PhysicsConvertTests.Round(body.WorldCenterOfMass));
        // The root, one unit from the centre, went half way round it.
        Assert.Equal(new Vector3(2, 0, 0), PhysicsConvertTests.Round(root.Transform.Position), new Vector3Tolerance(0.02f));
    }
}
