using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>What the breakable props share (the feed props, the tower, the posts, a cart's load): the hard-hit test and the debris kick.</summary>
static class BreakableProp
{
    /// <summary>A hit counts when the relative speed is at least the threshold.</summary>
    public static bool IsHard(Contact contact, float threshold) => contact.RelativeVelocity.Length() >= threshold;

    /// <summary>Clones the debris <paramref name="lift"/> units above the prop, throws it upward at once (mass ignored) and sets it spinning.</summary>
    public static void Kick(Component prop, SceneObject debris, float lift, float upSpeed) =>
        Kick(prop, debris, prop.Transform.Position, lift, upSpeed);

    /// <summary>The same kick from <paramref name="lift"/> units above another point of the prop (where it was hit).</summary>
    public static void Kick(Component prop, SceneObject debris, Vector3 from, float lift, float upSpeed)
    {
        var clone = prop.Clone(debris, from + Vector3.UnitY * lift, prop.Transform.Rotation);
        if (clone.GetComponent<Body>() is { } body)
        {
            body.AddForce(Vector3.UnitY * upSpeed, ForceMode.VelocityChange);
            body.AddTorque(10f * prop.Random.InsideUnitSphere, ForceMode.Force);
        }
    }

    /// <summary>Gives an object a body of its own when it has none; true when one was added.</summary>
    public static bool GiveBody(SceneObject obj)
    {
        if (obj.GetComponent<Body>() is { } body && !body.IsDestroyRequested) return false;
        obj.AddComponent<Body>();
        return true;
    }
}
