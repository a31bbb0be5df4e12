using System.Numerics;

namespace FruitVolley.Engine;

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>
/// A 2D collision shape on a UI piece, in canvas pixels. It belongs to the nearest enabled <see cref="Body2D"/>
/// on its object or above it; with none, it is static. Enabling it later (Component.Enabled) brings it into play.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger does not push; it still reports its first touches.</summary>
    public bool isTrigger;
    /// <summary>Offset of the shape's centre from the object's position, pixels.</summary>
    public Vector2 offset;
    [AtLeast(0)] public float friction = 0.4f;
    [Between(0, 1)] public float bounciness;

    internal Physics2DWorld? _module;
    internal Body2D? _owner;
    internal nkast.Aether.Physics2D.Dynamics.Body? _staticBody;
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> _fixtures = new();
    internal int _version = int.MinValue;
    internal Vector2 _builtScale;
    internal ReportHooks _hooks;

    public Body2D? AttachedBody => _owner;

    internal SceneObject ReportObject => _owner != null ? _owner.Object : Object;

    /// <summary>Adds this collider's fixtures to an engine body; <paramref name="origin"/> is its centre in the body's frame, metres.</summary>
    internal abstract void AddFixtures(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 origin, float angle, Vector2 scale);

    protected internal override void OnEnabled() => World.Physics2D.AddCollider(this);
    protected internal override void OnDisabled() => _module?.RemoveCollider(this);
}

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height, pixels.</summary>
    [Size] public Vector2 size = new(100, 100);

    internal override void AddFixtures(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 origin, float angle, Vector2 scale)
    {
        var s = Vector2.Abs(size * scale) / Physics2DWorld.PixelsPerMeter;
        var verts = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(
            MathF.Max(s.X * 0.5f, 1e-3f), MathF.Max(s.Y * 0.5f, 1e-3f), Physics2DWorld.ToAether(origin), angle);
        _fixtures.Add(body.CreatePolygon(verts, 1f));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Pixels.</summary>
    [Size] public float radius = 50f;

    internal override void AddFixtures(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 origin, float angle, Vector2 scale)
    {
        float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / Physics2DWorld.PixelsPerMeter;
        _fixtures.Add(body.CreateCircle(MathF.Max(r, 1e-3f), 1f, Physics2DWorld.ToAether(origin)));
    }
}

/// <summary>A capsule whose <see cref="size"/> is its full width and height in pixels; the rounded ends lie along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [Size] public Vector2 size = new(50, 100);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    internal override void AddFixtures(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 origin, float angle, Vector2 scale)
    {
        var s = Vector2.Abs(size * scale) / Physics2DWorld.PixelsPerMeter;
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float along = vertical ? s.Y : s.X, across = vertical ? s.X : s.Y;
        float r = MathF.Max(across * 0.5f, 1e-3f);
        float half = MathF.Max(along * 0.5f - r, 0f);
        // Two end circles and, when they are apart, the box between them.
        var axis = vertical ? new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _fixtures.Add(body.CreateCircle(r, 1f, Physics2DWorld.ToAether(origin + axis * half)));
        if (half > 1e-4f)
        {
            _fixtures.Add(body.CreateCircle(r, 1f, Physics2DWorld.ToAether(origin - axis * half)));
            var hx = vertical ? r : half;
            var hy = vertical ? half : r;
            var verts = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(hx, hy, Physics2DWorld.ToAether(origin), angle);
            _fixtures.Add(body.CreatePolygon(verts, 1f));
        }
    }
}
