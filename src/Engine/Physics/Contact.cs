using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>One point of a contact: where, the surface normal (pointing from the other collider towards this one), and the two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>A contact report for one side of a touching pair.</summary>
public sealed class Contact
{
    public required SceneObject Other { get; init; }
    public required Collider Collider { get; init; }
    public required Collider OtherCollider { get; init; }
    /// <summary>Velocity of the other body relative to this one, taken before the contact was solved.</summary>
    public Vector3 RelativeVelocity { get; init; }
    public IReadOnlyList<ContactPoint> Points { get; init; } = Array.Empty<ContactPoint>();
}
