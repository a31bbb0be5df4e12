using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The explosion push every blast shares: crates, pads, carts, bombs, a bird's dive, a ship's shell.</summary>
static class Blast
{
    [ThreadStatic] static List<Collider>? _overlaps;

    /// <summary>
    /// Every simulated body whose own object has a collider in the sphere gets the explosion force, once per such
    /// collider, raised by <paramref name="upward"/> and applied as <paramref name="mode"/>; <paramref name="skip"/>
    /// (a bomb's own body) gets nothing. A negative force pulls.
    /// </summary>
    public static void Push(World world, Vector3 centre, float radius, float force, Body? skip = null,
        float upward = 0f, ForceMode mode = ForceMode.Force)
    {
        // Room for a blast in the middle of a heap, so a pulse reaching more than the last allocates nothing.
        var overlaps = _overlaps ??= new List<Collider>(256);
        world.Physics.OverlapSphere(centre, radius, overlaps);
        foreach (var collider in overlaps)
            if (collider.Object.GetComponent<Body>() is { IsSimulated: true, IsDestroyRequested: false } body && body != skip)
                body.AddExplosionForce(force, centre, radius, upward, mode);
        overlaps.Clear();
    }
}
