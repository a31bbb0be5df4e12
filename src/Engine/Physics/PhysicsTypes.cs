using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>How <see cref="Body.AddForce"/> and <see cref="Body.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque) over one step: mass and inertia matter.</summary>
    Force,
    /// <summary>Metres per second squared over one step: mass ignored.</summary>
    Acceleration,
    /// <summary>Newton-seconds at once: mass and inertia matter.</summary>
    Impulse,
    /// <summary>Metres per second (radians per second for torque) at once: mass ignored.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Layer masks are plain ints, one bit per object layer (0..31).</summary>
public static class LayerMask
{
    public const int All = -1;
    public const int None = 0;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= 1 << (l & 31);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}

/// <summary>Surface response of a collider. A body takes the material of its first solid collider.</summary>
[Serializable]
public sealed class PhysicsMaterial
{
    [AtLeast(0)] public float friction = 0.5f;
    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    [Between(0, 1)] public float bounciness;

    internal static readonly PhysicsMaterial Default = new();

    public PhysicsMaterial() { }
    public PhysicsMaterial(float friction, float bounciness) { this.friction = friction; this.bounciness = bounciness; }
}

/// <summary>The nearest hit of a ray or line cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing out of the hit collider.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>The body the hit collider belongs to; null for a static collider.</summary>
    public Body? Body;
    public readonly SceneObject Object => Collider.Object;
}

/// <summary>Triangles for a <see cref="MeshCollider"/>: vertices in the object's own frame, three indices per triangle.</summary>
public interface ITriangleSource
{
    IReadOnlyList<Vector3> Vertices { get; }
    IReadOnlyList<int> Indices { get; }
}

/// <summary>A plain triangle list that code or scene data can fill.</summary>
[Serializable]
public sealed class TriangleList : ITriangleSource
{
    public List<Vector3> vertices = new();
    public List<int> indices = new();
    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;
}
