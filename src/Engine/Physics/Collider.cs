using System.Numerics;
using Jitter2.Collision.Shapes;

namespace FruitVolley.Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled <see cref="Body"/> on its object or above it;
/// with none, it is static. Contact reports go to the components of the body's object (for a static collider, of
/// its own object); trigger reports go there and to the collider's own object as well. Sizes are in the object's
/// own units and scale with it.
/// </summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape's centre in the object's own frame.</summary>
    public Vector3 center;
    /// <summary>Friction and bounciness; none means the default material.</summary>
    public PhysicsMaterial? material;

    internal int _id;
    internal PhysicsWorld? _module;
    internal Body? _owner;
    internal Jitter2.Dynamics.RigidBody? _staticRb;
    internal readonly List<RigidBodyShape> _shapes = new();
    internal long _version = long.MinValue;
    internal Vector3 _relPosition, _relScale;
    internal Quaternion _relRotation;
    internal int _pairCount;
    internal long _reformedStep = -1;
    internal bool _appliedTrigger;
    internal ReportHooks _hooks, _ownHooks;

    /// <summary>The body this collider belongs to; null when static or not simulated.</summary>
    public Body? AttachedBody => _owner;

    /// <summary>World-space bounding box (of the last synced pose).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++)
                Jitter2.LinearMath.JBoundingBox.CreateMerged(box, _shapes[i].WorldBoundingBox, out box);
            return Bounds.FromMinMax(PhysicsConvert.ToV(box.Min), PhysicsConvert.ToV(box.Max));
        }
    }

    /// <summary>The object that receives this collider's reports: its body's object, or its own when static.</summary>
    internal SceneObject ReportObject => _owner != null ? _owner.Object : Object;

    internal PhysicsMaterial Material => material ?? PhysicsMaterial.Default;

    /// <summary>Builds the engine shapes at the given scale. Convex colliders give one centred shape (the caller
    /// places it); a mesh bakes the offset and rotation, from the body's frame, into its vertices.</summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>Whether any designer field changed since the shapes were built.</summary>
    internal abstract bool ShapeFieldsChanged();
    internal abstract void RememberShapeFields();

    /// <summary>Solid, convex, with a volume: counts towards mass and centre of mass.</summary>
    internal virtual bool IsConvex => true;

    protected internal override void OnEnabled() => World.Physics.AddCollider(this);
    protected internal override void OnDisabled() => _module?.RemoveCollider(this);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents along the object's own axes.</summary>
    [Size] public Vector3 size = Vector3.One;
    Vector3 _s; Vector3 _c;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
        => into.Add(new ColliderBoxShape(this, PhysicsConvert.ToJ(PhysicsConvert.Positive(Vector3.Abs(size * scale)))));
    internal override bool ShapeFieldsChanged() => _s != size || _c != center || _appliedTrigger != isTrigger;
    internal override void RememberShapeFields() { _s = size; _c = center; _appliedTrigger = isTrigger; }
}

public sealed class SphereCollider : Collider
{
    [Size] public float radius = 0.5f;
    float _r; Vector3 _c;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
        => into.Add(new ColliderSphereShape(this, PhysicsConvert.Positive(MathF.Abs(radius) * PhysicsConvert.MaxAbs(scale))));
    internal override bool ShapeFieldsChanged() => _r != radius || _c != center || _appliedTrigger != isTrigger;
    internal override void RememberShapeFields() { _r = radius; _c = center; _appliedTrigger = isTrigger; }
}

/// <summary>A capsule along one of the object's axes; <see cref="height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    [Size] public float radius = 0.5f;
    [AtLeast(0, Max = 10_000)] public float height = 2f;
    /// <summary>0, 1, 2 = along x, y, z.</summary>
    [Between(0, 2)] public int direction = 1;
    float _r, _h; int _d; Vector3 _c;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var (axisScale, sideScale) = PhysicsConvert.AxisScales(scale, direction);
        float r = PhysicsConvert.Positive(MathF.Abs(radius) * sideScale);
        float length = MathF.Max(0, MathF.Abs(height) * axisScale - 2 * r);
        into.Add(new ColliderCapsuleShape(this, r, length));
    }
    internal override bool ShapeFieldsChanged() => _r != radius || _h != height || _d != direction || _c != center || _appliedTrigger != isTrigger;
    internal override void RememberShapeFields() { _r = radius; _h = height; _d = direction; _c = center; _appliedTrigger = isTrigger; }
    internal Quaternion AxisRotation => PhysicsConvert.AxisRotation(direction);
}

/// <summary>A cylinder along the object's y axis.</summary>
public sealed class CylinderCollider : Collider
{
    [Size] public float radius = 0.5f;
    [Size] public float height = 2f;
    float _r, _h; Vector3 _c;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        float r = PhysicsConvert.Positive(MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        into.Add(new ColliderCylinderShape(this, PhysicsConvert.Positive(MathF.Abs(height * scale.Y)), r));
    }
    internal override bool ShapeFieldsChanged() => _r != radius || _h != height || _c != center || _appliedTrigger != isTrigger;
    internal override void RememberShapeFields() { _r = radius; _h = height; _c = center; _appliedTrigger = isTrigger; }
}

/// <summary>
/// A triangle mesh, for static scenery. Under a body its triangles move with it but add no mass. Triangles are
/// one-sided for ray casts (they face along the winding's normal). Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    public ITriangleSource? mesh;
    ITriangleSource? _m; Vector3 _c;

    internal override bool IsConvex => false;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (mesh == null || mesh.Indices.Count < 3) return;
        var verts = new Jitter2.LinearMath.JVector[mesh.Vertices.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = PhysicsConvert.ToJ(offset + Vector3.Transform((mesh.Vertices[i] + center) * scale, rotation));
        // Triangles that point outside the vertex list are skipped rather than trusted.
        var idx = new List<int>(mesh.Indices.Count);
        for (int i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return;
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{this}: mesh has no usable triangles ({e.Message})");
            return;
        }
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, tm, i));
    }
    internal override bool ShapeFieldsChanged() => _m != mesh || _c != center || _appliedTrigger != isTrigger;
    internal override void RememberShapeFields() { _m = mesh; _c = center; _appliedTrigger = isTrigger; }
}
