using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A 2D contact report on a UI piece: the other object (its tag tells what it is). The engine reuses these
/// objects: read it during the call, do not keep it.
/// </summary>
public sealed class Contact2D
{
    SceneObject _other = null!;
    Collider2D? _collider, _otherCollider;
    Vector2 _relativeVelocity, _point;

    public required SceneObject Other { get => _other; init => _other = value; }
    /// <summary>Velocity of the other body relative to this one, canvas pixels per second.</summary>
    public Vector2 RelativeVelocity { get => _relativeVelocity; init => _relativeVelocity = value; }
    public Collider2D? Collider { get => _collider; init => _collider = value; }
    public Collider2D? OtherCollider { get => _otherCollider; init => _otherCollider = value; }
    /// <summary>Where they touch, canvas pixels.</summary>
    public Vector2 Point { get => _point; init => _point = value; }

    internal static Contact2D Pooled() => new() { Other = null! };

    internal void Fill(SceneObject other, Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 point)
    {
        _other = other; _collider = collider; _otherCollider = otherCollider; _relativeVelocity = relativeVelocity; _point = point;
    }
}
