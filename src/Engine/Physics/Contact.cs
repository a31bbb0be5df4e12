using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>One point of a contact: where, the surface normal (pointing from the other collider towards this one), and the two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact report for one side of a touching pair of colliders. The engine reuses these objects: read it
/// during the call, do not keep it.
/// </summary>
public sealed class Contact
{
    SceneObject _other = null!;
    Collider _collider = null!, _otherCollider = null!;
    Body? _body, _otherBody;
    Vector3 _relativeVelocity;
    IReadOnlyList<ContactPoint> _points = Array.Empty<ContactPoint>();
    internal readonly List<ContactPoint> _pointList = new();

    internal static Contact Pooled() => new() { Other = null!, Collider = null!, OtherCollider = null! };

    /// <summary>The other side's reporting object: its body's object, or the other collider's own object when that is static.</summary>
    public required SceneObject Other { get => _other; init => _other = value; }
    /// <summary>This side's collider (for a compound, the touched child collider).</summary>
    public required Collider Collider { get => _collider; init => _collider = value; }
    public required Collider OtherCollider { get => _otherCollider; init => _otherCollider = value; }
    /// <summary>This side's body; null when static.</summary>
    public Body? Body { get => _body; init => _body = value; }
    /// <summary>The other side's body; null when static.</summary>
    public Body? OtherBody { get => _otherBody; init => _otherBody = value; }
    /// <summary>Velocity of the other body relative to this one, taken before the contact was solved.</summary>
    public Vector3 RelativeVelocity { get => _relativeVelocity; init => _relativeVelocity = value; }
    /// <summary>The touching points of this step (empty on exit).</summary>
    public IReadOnlyList<ContactPoint> Points { get => _points; init => _points = value; }

    internal void Fill(SceneObject other, Collider collider, Collider otherCollider, Body? body, Body? otherBody, Vector3 relativeVelocity)
    {
        _other = other; _collider = collider; _otherCollider = otherCollider;
        _body = body; _otherBody = otherBody; _relativeVelocity = relativeVelocity;
        _pointList.Clear();
        _points = _pointList;
    }
}
