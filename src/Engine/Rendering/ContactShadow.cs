using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A soft dark spot on whatever lies straight below the object, so where a fruit or an animal will land and how
/// high it is read at a glance: the spot is darkest and smallest in contact and fades and spreads with height,
/// gone at <see cref="maxHeight"/>. The spot is its own root object (not a child, so it neither turns with the
/// object nor is copied with it), a see-through quad that never hides anything. Placed after the frame's updates,
/// and only while a window draws the world: headless runs pay nothing for it.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>The spot's radius in contact, in metres.</summary>
    public float radius = 0.5f;
    public float maxHeight = 8f;
    /// <summary>How dark the spot is in contact (0 to 1).</summary>
    public float strength = 0.5f;
    /// <summary>The ray starts this far above the object's origin (for models whose origin is at their feet).</summary>
    public float lift = 0f;

    SceneObject? _spot;
    MeshRenderer? _renderer;

    /// <summary>Where the spot lies and how it looks: centre, the surface's normal, radius and darkness.</summary>
    public readonly record struct Spot(Vector3 Point, Vector3 Normal, float Radius, float Alpha);

    /// <summary>Lifted off the surface by this much so it never fights the surface for depth.</summary>
    public const float Gap = 0.02f;

    static Material? _material;
    static readonly Mesh SpotMesh = Primitives.Quad();

    protected internal override void OnDisabled()
    {
        if (_spot.IsAlive()) _spot!.SetActive(false);
    }

    protected internal override void OnDestroyed()
    {
        if (_spot.IsAlive()) _spot!.Destroy();
        _spot = null;
    }

    protected internal override void OnLateFrame()
    {
        if (!World.Rendering.Presented) return;
        var origin = Transform.Position + new Vector3(0, lift, 0);
        if (!Find(World.Physics, origin, radius, maxHeight, strength, out var spot))
        {
            if (_spot.IsAlive()) _spot!.SetActive(false);
            return;
        }
        EnsureSpot();
        var t = _spot!.Transform;
        t.Position = spot.Point;
        // The quad faces -z: turn that onto the surface's normal.
        t.Rotation = FromTo(-Vector3.UnitZ, spot.Normal);
        t.LocalScale = new Vector3(spot.Radius * 2, spot.Radius * 2, 1);
        _renderer!.Overrides.SetColor(ShaderProperty.Color, new Color(0, 0, 0, spot.Alpha));
        if (!_spot.ActiveSelf) _spot.SetActive(true);
    }

    void EnsureSpot()
    {
        if (_spot.IsAlive()) return;
        _spot = World.CreateObject(Name + " (shadow)");
        _spot.DrawingOnly = true;
        _renderer = _spot.AddComponent<MeshRenderer>();
        _renderer.mesh = SpotMesh;
        _renderer.material = _material ??= MaterialCatalog.BuiltIn("ContactShadow");
    }

    /// <summary>
    /// The spot under <paramref name="origin"/>: on the first surface straight below within <paramref name="maxHeight"/>
    /// (a collider that holds the origin, the caster's own, is not hit), lifted by <see cref="Gap"/>, wider and fainter with height.
    /// </summary>
    public static bool Find(PhysicsWorld physics, Vector3 origin, float radius, float maxHeight, float strength, out Spot spot)
    {
        spot = default;
        if (!(maxHeight > 0) || !physics.Raycast(origin, -Vector3.UnitY, out var hit, maxHeight)) return false;
        float h = Math.Clamp(hit.Distance / maxHeight, 0f, 1f);
        var normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        if (normal.Y < 0.2f) return false; // a wall or an overhang: nothing a spot could lie on
        float alpha = strength * (1 - h) * (1 - h);
        if (alpha <= 0.01f) return false;
        spot = new Spot(hit.Point + normal * Gap, normal, radius * (1 + 0.6f * h), alpha);
        return true;
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
