using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>One point of a contact: where, the surface normal (pointing from the other collider towards this one), and the two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// The points of a contact: a list to index or walk with foreach, whose enumerator is a value, so walking it
/// in a contact handler allocates nothing.
/// </summary>
public readonly struct ContactPoints : IReadOnlyList<ContactPoint>
{
    readonly IReadOnlyList<ContactPoint>? _items;

    public ContactPoints(IReadOnlyList<ContactPoint> items) => _items = items;

    IReadOnlyList<ContactPoint> Items => _items ?? Array.Empty<ContactPoint>();
    public int Count => _items?.Count ?? 0;
    public ContactPoint this[int index] => Items[index];

    public Enumerator GetEnumerator() => new(Items);
    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() => Items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => Items.GetEnumerator();

    public static implicit operator ContactPoints(ContactPoint[] points) => new(points);
    public static implicit operator ContactPoints(List<ContactPoint> points) => new(points);

    public struct Enumerator
    {
        readonly IReadOnlyList<ContactPoint> _items;
        int _index;
        internal Enumerator(IReadOnlyList<ContactPoint> items) { _items = items; _index = -1; }
        public bool MoveNext() => ++_index < _items.Count;
        public readonly ContactPoint Current => _items[_index];
    }
}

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
    // Room for a pair's most points, so filling it never grows it.
    internal readonly List<ContactPoint> _pointList = new(PhysicsWorld.MaxPointsPerPair);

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
    public ContactPoints Points { get => new(_points); init => _points = value.Count == 0 ? Array.Empty<ContactPoint>() : value; }

    internal void Fill(SceneObject other, Collider collider, Collider otherCollider, Body? body, Body? otherBody, Vector3 relativeVelocity)
    {
        _other = other; _collider = collider; _otherCollider = otherCollider;
        _body = body; _otherBody = otherBody; _relativeVelocity = relativeVelocity;
        _pointList.Clear();
        _points = _pointList;
    }
}
