using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The road surface: gives whatever lands on it a push along the road, as if the road ran on under it. With
/// <see cref="scenery"/> set, it also carries what lies on it away at the scenery's speed, so a fruit or a box that
/// falls off the truck leaves with the passing road instead of riding beside the wheel, and removes it where the
/// scenery starts over.
/// </summary>
public class RoadCollisionBehavior : Component
{
    /// <summary>Push along the road's own x axis.</summary>
    public float forceX = 20;
    /// <summary>Push along the road's own z axis.</summary>
    public float forceY = 10;
    /// <summary>The passing scenery whose way and speed the road carries things at.</summary>
    public SceneRetreat? scenery;

    // Sized for a busy road, so a fruit landing on it mid-level allocates nothing: a heap spilling over the edge
    // puts more than 32 on it at once.
    readonly List<Body> _carried = new(256);

    protected override void OnContactEnter(Contact contact)
    {
        Log.Info("碰撞开始");
        if (contact.Other.CompareTag("NoDeletable")) return;
        Log.Info("碰撞开始1");
        var body = contact.OtherBody;
        if (body == null) return;
        body.AddForce(Transform.TransformDirection(new Vector3(forceX, 0, forceY)), ForceMode.Impulse);
        if (scenery.IsAlive() && !_carried.Contains(body)) _carried.Add(body);
    }

    protected override void OnContactStay(Contact contact)
    {
        var body = contact.OtherBody;
        if (body == null || !_carried.Contains(body) || !Passing(out var way, out _)) return;
        // Like a belt: the speed along the road is the scenery's, the rest is left to the physics.
        var v = body.Velocity;
        body.Velocity = v + way * (scenery!.moveSpeed - Vector3.Dot(v, way));
    }

    protected override void OnStep()
    {
        if (_carried.Count == 0) return;
        bool passing = Passing(out var way, out var end);
        for (int i = _carried.Count - 1; i >= 0; i--)
        {
            var body = _carried[i];
            if (!body.IsAlive()) { _carried.RemoveAt(i); continue; }
            if (passing && Vector3.Dot(body.Transform.Position - end, way) >= 0)
            {
                _carried.RemoveAt(i);
                body.Object.Destroy();
            }
        }
    }

    bool Passing(out Vector3 way, out Vector3 end)
    {
        way = end = default;
        if (!scenery.IsAlive() || !scenery!.commonTarget.IsAlive() || !scenery.teleportPoint.IsAlive()) return false;
        end = scenery.commonTarget!.Position;
        var along = end - scenery.teleportPoint!.Position;
        if (along.LengthSquared() < 1e-6f) return false;
        way = Vector3.Normalize(along);
        return true;
    }
}
