using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The road level's figures in the run report.</summary>
static class RoadFigures
{
    public const string Jolts = "jolts";
    public const string ThrownByJolt = "thrownByJolt";
    public const string BoxesBurst = "boxesBurst";

    /// <summary>
    /// Shows the figures from the level's start. A figure already counting keeps its count, so a run that
    /// comes back to the level (after a game over) adds to what it had.
    /// </summary>
    public static void Show(World world) => ReportFigures.ShowAtZero(world, Jolts, ThrownByJolt, BoxesBurst);
}
