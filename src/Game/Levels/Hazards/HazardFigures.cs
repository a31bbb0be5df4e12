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
