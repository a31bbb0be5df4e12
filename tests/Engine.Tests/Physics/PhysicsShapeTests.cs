/*
 * Drops one collider of each kind onto flat ground and checks the height at which it settles, then
 * casts a ray down to check that queries agree with the simulation. The shape text in each row
 * drives the test: its first word picks the collider, and "along x", "along z" and "centre" change
 * its setup.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsShapeTests
{
    /// <summary>
    /// Height is the distance from the origin down to the lowest point: a sphere of 0.3 at scale 2
    /// gives 0.6, and one centred 0.5 above its origin gives 0.3 - 0.5 = -0.2.
    /// </summary>
    public static TheoryData<string, float, float> RestingShapes => new()
    {
        // shape, object scale, expected resting height of the object's origin
        { "box 1x0.5x1", 1, 0.25f },
        { "sphere r0.3", 1, 0.3f },
        { "sphere r0.3", 2, 0.6f },
        { "capsule along y r0.25 h1", 1, 0.5f },
        { "capsule along x r0.25 h1", 1, 0.25f },
        { "capsule along z r0.25 h1", 1, 0.25f },
        { "cylinder r0.4 h0.6", 1, 0.3f },
        { "sphere r0.3 centre 0,0.5,0", 1, -0.2f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Each_shape_rests_on_the_ground_at_its_size(string shape, float scale, float height)
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = w.CreateObject(shape);
        o.Transform.Position = new Vector3(0, 2, 0);
        o.Transform.LocalScale = new Vector3(scale);
        Collider c = shape.Split(' ')[0] switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "sphere" => o.AddComponent<SphereCollider>(),
            "capsule" => o.AddComponent<CapsuleCollider>(),
            _ => o.AddComponent<CylinderCollider>(),
        };
        // Sizes are set here and not parsed from the text, so a changed row label needs a matching
        // change here.
        switch (c)
        {
            case BoxCollider b: b.size = new Vector3(1, 0.5f, 1); break;
            case SphereCollider sp: sp.radius = 0.3f; break;
            case CapsuleCollider cap: cap.radius = 0.25f; cap.height = 1; cap.direction = shape.Contains("along x") ? 0 : shape.Contains("along z") ? 2 : 1; break;
            case CylinderCollider cy: cy.radius = 0.4f; cy.height = 0.6f; break;
        }
        if (shape.Contains("centre")) c.center = new Vector3(0, 0.5f, 0);
        var body = o.AddComponent<Body>();
        // Without this a capsule standing on end could tip over and settle at 0.25 instead of 0.5.
        body.constraints = BodyConstraints.FreezeRotation;
        w.Steps(120);
        Assert.InRange(o.Transform.Position.Y, height - 0.03f, height + 0.03f);
        // A ray from above meets the top of the shape.
        Assert.True(w.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Same(body, hit.Body);
        // The bounds may reach up to 0.05 above the hit point but at most 0.01 below it.
        Assert.InRange(c.Bounds.Max.Y, hit.Point.Y - 0.01f, hit.Point.Y + 0.05f);
    }
}
