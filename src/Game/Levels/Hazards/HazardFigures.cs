using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The hazard figures of the --report line: explosions (crates, pads, carts, bomb bursts), posts broken and pad
/// launches. A level with hazards carries one, so the figures show from its start (at 0).
/// </summary>
public class HazardFigures : Component
{
    public const string Explosions = "explosions", PostsBroken = "postsBroken", PadLaunches = "padLaunches";

    protected override void OnCreated() => Show(World);

    /// <summary>Puts the figures on the report at 0 unless they are there already (a level entered again keeps counting).</summary>
    public static void Show(World world) => ReportFigures.ShowAtZero(world, Explosions, PostsBroken, PadLaunches);

    public static void Exploded(World world) => world.Report.Add(Explosions);
    public static void PostBroken(World world) => world.Report.Add(PostsBroken);
    public static void PadLaunched(World world) => world.Report.Add(PadLaunches);
}

/// <summary>The explosion push every hazard shares.</summary>
static class Blast
{
    [ThreadStatic] static List<Collider>? _overlaps;

    /// <summary>
    /// Every body whose own object has a collider in the sphere gets the explosion force, once per such collider,
    /// as a force with no upward bias; <paramref name="skip"/> (a bomb's own body) gets nothing. A negative force pulls.
    /// </summary>
    public static void Push(World world, Vector3 centre, float radius, float force, Body? skip = null)
    {
        var overlaps = _overlaps ??= new List<Collider>();
        world.Physics.OverlapSphere(centre, radius, overlaps);
        foreach (var collider in overlaps)
            if (collider.Object.GetComponent<Body>() is { } body && body != skip && !body.IsDestroyRequested)
                body.AddExplosionForce(force, centre, radius, 0f, ForceMode.Force);
        overlaps.Clear();
    }
}
