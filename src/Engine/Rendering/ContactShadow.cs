using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A soft dark spot on whatever lies straight below the object, so where a fruit or an animal will land and how
/// high it is read at a glance: the spot is darkest and smallest in contact and fades and spreads with height,
/// gone at <see cref="maxHeight"/>. The spot is its own root object (not a child, so it neither turns with the
/// object nor is copied with it), a see-through quad that never hides anything. Placed after the frame's updates,
/// and only while a window draws the world: headless runs pay nothing for it.
/// A boxy or long caster (a cart, a truck, a ship) sets <see cref="footprint"/>: its spot is a soft rounded box
/// the size of what its solid meshes cover seen from above, turned with it.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>The spot's radius in contact, in metres (round spots only).</summary>
    public float radius = 0.5f;
    public float maxHeight = 8f;
    /// <summary>How dark the spot is in contact (0 to 1).</summary>
    public float strength = 0.5f;
    /// <summary>The ray starts this far above the object's origin (for models whose origin is at their feet).</summary>
    public float lift = 0f;
    /// <summary>Size the spot from the object's solid meshes, measured once when it is first shown.</summary>
    public bool footprint;
    /// <summary>Also lie on trigger volumes (the sea is one).</summary>
    public bool triggers;
    /// <summary>Height above the surface; more for a surface that swells.</summary>
    public float gap = Gap;

    SceneObject? _spot;
    MeshRenderer? _renderer;
    Footprint? _footprint;

    /// <summary>The spot drawn now, if any.</summary>
    public SceneObject? Shown => _spot.IsAlive() && _spot!.ActiveSelf ? _spot : null;

    /// <summary>Where the spot lies and how it looks: centre, the surface's normal, radius, darkness, and how much it has spread with height (1 in contact).</summary>
    public readonly record struct Spot(Vector3 Point, Vector3 Normal, float Radius, float Alpha, float Spread = 1);

    /// <summary>What a caster covers seen from above, in its own frame: x to its right, y ahead.</summary>
    public readonly record struct Footprint(Vector2 Centre, Vector2 Size);

    /// <summary>Lifted off the surface by this much so it never fights the surface for depth.</summary>
    public const float Gap = 0.02f;

    /// <summary>
    /// A round spot is drawn this much wider than <see cref="radius"/>, so its soft edge lies outside the body,
    /// where a camera looking down on it sees it.
    /// </summary>
    public const float RoundRim = 1.5f;

    /// <summary>How far a footprint spot reaches past the footprint on every side (at the surface; more with height).</summary>
    public static float Rim(Vector2 size) => Math.Clamp(0.3f * MathF.Min(size.X, size.Y), 0.15f, 1.2f);

    static Material? _material, _boxMaterial;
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
        var origin = Transform.Position;
        if (footprint)
        {
            _footprint ??= Measure(Object);
            var c = _footprint.Value.Centre;
            origin += Vector3.Transform(new Vector3(c.X, 0, c.Y), Transform.Rotation);
        }
        origin.Y += lift;
        // The world is brought up to date with what code moved since the last step once a frame, for every spot:
        // nothing after the frame's updates moves a collider, so each spot meets what the first one met.
        var rendering = World.Rendering;
        if (rendering.SpotsSyncedFrame != World.Time.FrameCount)
        {
            World.Physics.SyncTransforms();
            rendering.SpotsSyncedFrame = World.Time.FrameCount;
        }
        if (!Find(World.Physics, origin, footprint ? 1f : radius, maxHeight, strength, out var spot, triggers, gap, sync: false))
        {
            if (_spot.IsAlive()) _spot!.SetActive(false);
            return;
        }
        EnsureSpot();
        var t = _spot!.Transform;
        t.Position = spot.Point;
        if (footprint)
        {
            t.Rotation = Along(Transform.Right, Transform.Forward, spot.Normal);
            var size = _footprint!.Value.Size;
            size += new Vector2(2 * Rim(size) * spot.Spread);
            t.LocalScale = new Vector3(size.X, size.Y, 1);
        }
        else
        {
            // The quad faces -z: turn that onto the surface's normal.
            t.Rotation = FromTo(-Vector3.UnitZ, spot.Normal);
            t.LocalScale = new Vector3(spot.Radius * 2, spot.Radius * 2, 1);
        }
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
        _renderer.material = footprint
            ? _boxMaterial ??= MaterialCatalog.BuiltIn("ContactShadowBox")
            : _material ??= MaterialCatalog.BuiltIn("ContactShadow");
    }

    /// <summary>
    /// The spot under <paramref name="origin"/>: on the first surface straight below within <paramref name="maxHeight"/>
    /// (a collider that holds the origin, the caster's own, is not hit; triggers only when asked), lifted by
    /// <paramref name="gap"/>, wider and fainter with height. <paramref name="sync"/> false: the caller has brought
    /// the physics world up to date already.
    /// </summary>
    public static bool Find(PhysicsWorld physics, Vector3 origin, float radius, float maxHeight, float strength, out Spot spot,
        bool triggers = false, float gap = Gap, bool sync = true)
    {
        spot = default;
        if (!(maxHeight > 0) || !physics.Raycast(origin, -Vector3.UnitY, out var hit, maxHeight, hitTriggers: triggers, sync: sync)) return false;
        float h = Math.Clamp(hit.Distance / maxHeight, 0f, 1f);
        var normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        if (normal.Y < 0.2f) return false; // a wall or an overhang: nothing a spot could lie on
        float alpha = strength * (1 - h) * (1 - h);
        if (alpha <= 0.01f) return false;
        float spread = 1 + 0.6f * h;
        spot = new Spot(hit.Point + normal * gap, normal, radius * RoundRim * spread, alpha, spread);
        return true;
    }

    /// <summary>
    /// What the object's solid meshes (its own and its children's, see-through ones left out: foam, glow) cover,
    /// in its own frame without its scale, so the figure holds however the object is turned.
    /// </summary>
    public static Footprint Measure(SceneObject caster)
    {
        var t = caster.Transform;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position), out var toCaster);
        Bounds? all = null;
        foreach (var r in caster.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh == null || r.material is { transparent: true }) continue;
            var b = r.mesh.LocalBounds.Transformed(r.WorldMatrix * toCaster);
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        if (all is not { } box) return new Footprint(Vector2.Zero, Vector2.Zero);
        return new Footprint(new Vector2(box.Center.X, box.Center.Z), new Vector2(box.Size.X, box.Size.Z));
    }

    /// <summary>The quad's x along <paramref name="right"/>, its y along <paramref name="ahead"/>, both laid on the surface, facing up out of it.</summary>
    static Quaternion Along(Vector3 right, Vector3 ahead, Vector3 normal)
    {
        var r = right - Vector3.Dot(right, normal) * normal;
        if (r.LengthSquared() < 1e-6f)
        {
            // Standing on end (a sinking ship): keep the spot turned by the caster's heading instead.
            r = Vector3.Cross(ahead, normal);
            if (r.LengthSquared() < 1e-6f) return FromTo(-Vector3.UnitZ, normal);
        }
        r = Vector3.Normalize(r);
        var f = Vector3.Cross(r, normal);
        var z = -normal;
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, f.X, f.Y, f.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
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
