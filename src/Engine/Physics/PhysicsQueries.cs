using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FruitVolley.Engine;

// Ray, line and sphere queries against the colliders in the simulation.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _queryMask;
    bool _queryTriggers;

    bool Accepts(Collider c) => LayerMask.Contains(_queryMask, c.Object.Layer) && (_queryTriggers || !c._appliedTrigger);

    bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Collider);

    // A ray that starts inside a shape does not hit it.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0 || result.Normal != JVector.Zero;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.
    /// Colliders that contain the origin are not hit; triggers only when asked. The simulation is first brought up
    /// to date with the objects (<see cref="SyncTransforms"/>) unless <paramref name="sync"/> is false: then the ray
    /// meets the world as the last step left it, which is what a body launched now meets, at a fraction of the cost
    /// (a sync visits every collider and body).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool hitTriggers = false, bool sync = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0) || !IsFinite(origin)) return false;
        var dir = direction / len;
        if (sync) SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        // The engine's bound is exclusive; a hit exactly at the end of a line still counts.
        max = MathF.BitIncrement(max);
        if (!_world.DynamicTree.RayCast(PhysicsConvert.ToJ(origin), PhysicsConvert.ToJ(dir), max, _rayPre, _rayPost,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = PhysicsConvert.ToV(normal);
        hit.Distance = lambda;
        hit.Collider = s.Collider;
        hit.Body = s.Collider._owner;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool hitTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>The collider nearest to <paramref name="from"/> on the segment to <paramref name="to"/> (<paramref name="sync"/> as for <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool, bool)"/>).</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = LayerMask.All, bool hitTriggers = false, bool sync = true)
    {
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-12f)) { hit = default; return false; }
        return Raycast(from, d, out hit, len, layerMask, hitTriggers, sync);
    }

    public bool Linecast(Vector3 from, Vector3 to, int layerMask = LayerMask.All, bool hitTriggers = false)
        => Linecast(from, to, out _, layerMask, hitTriggers);

    /// <summary>Every collider overlapping the sphere, each once, in a stable order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, into a list the caller owns (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0) || !IsFinite(center)) return 0;
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var c = PhysicsConvert.ToJ(center);
        var ext = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - ext, c + ext);
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _proxyScratch)
        {
            if (proxy is not IColliderShape s || proxy is not RigidBodyShape shape) continue;
            var col = s.Collider;
            if (!Accepts(col) || results.Contains(col)) continue;
            var rb = shape.RigidBody;
            if (rb == null) continue;
            var orientation = rb.Orientation;
            var position = rb.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) results.Add(col);
        }
        _proxyScratch.Clear();
        // The tree's order depends on its balancing; creation order is stable.
        results.Sort(static (x, y) => x._id.CompareTo(y._id));
        return results.Count;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
