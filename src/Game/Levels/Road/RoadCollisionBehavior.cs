using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The road surface: gives whatever lands on it a push along the road, as if the road ran on under it.</summary>
public class RoadCollisionBehavior : Component
{
    /// <summary>Push along the road's own x axis.</summary>
    public float forceX = 20;
    /// <summary>Push along the road's own z axis.</summary>
    public float forceY = 10;

    protected override void OnContactEnter(Contact contact)
    {
        Log.Info("碰撞开始");
        if (contact.Other.CompareTag("NoDeletable")) return;
        Log.Info("碰撞开始1");
        var body = contact.OtherBody;
        if (body == null) return;
        body.AddForce(Transform.TransformDirection(new Vector3(forceX, 0, forceY)), ForceMode.Impulse);
    }
}
