/*
 * Ties the physics engine's shapes to the colliders they stand for, and converts values between
 * System.Numerics and Jitter. Each shape subclass passes its dimensions to the engine base class
 * and keeps its collider, so code holding an engine shape can test for IColliderShape and read the
 * collider from it. The static helpers keep no state; they also make sizes usable and pick scales
 * for shapes that run along one axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FruitVolley.Engine;

/// <summary>An engine shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderSphereShape(Collider c, float radius) : SphereShape(radius), IColliderShape { public Collider Collider { get; } = c; }
internal sealed class ColliderBoxShape(Collider c, JVector size) : BoxShape(size), IColliderShape { public Collider Collider { get; } = c; }
internal sealed class ColliderCapsuleShape(Collider c, float radius, float length) : CapsuleShape(radius, length), IColliderShape { public Collider Collider { get; } = c; }
internal sealed class ColliderCylinderShape(Collider c, float height, float radius) : CylinderShape(height, radius), IColliderShape { public Collider Collider { get; } = c; }
internal sealed class ColliderTriangleShape(Collider c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape { public Collider Collider { get; } = c; }
/// <summary>
/// The wrapper carries the collider itself, so the inner shape can be a plain engine shape without
/// one.
/// </summary>
internal sealed class ColliderTransformedShape(Collider c, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape { public Collider Collider { get; } = c; }

/// <summary>Conversions between our maths types and the physics engine's.</summary>
internal static class PhysicsConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    const float MinSize = 1e-4f;
    /// <summary>
    /// NaN, infinity, zero and negative values all become MinSize, as does anything smaller than
    /// it; -2 gives 0.0001, not 2.
    /// </summary>
    public static float Positive(float f) => float.IsFinite(f) && f > MinSize ? f : MinSize;
    public static Vector3 Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Scale along an axis (0 x, 1 y, 2 z) and the larger of the other two.</summary>
    public static (float Axis, float Side) AxisScales(Vector3 s, int direction)
    {
        // Mirrored objects have negative scales, so signs are dropped first. Scale (-2, 1, 3) with
        // direction 0 gives Axis 2 and Side 3; a direction other than 0 or 2 counts as y.
        s = Vector3.Abs(s);
        return direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }

    /// <summary>Turns the engine's y-axis shapes onto the given axis.</summary>
    public static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));
}
