using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The report figures a level shows from its start.</summary>
static class ReportFigures
{
    /// <summary>Puts each figure on the report at 0 unless it is there already, so a level entered again (or another
    /// level counting the same things) keeps the run's counts.</summary>
    public static void ShowAtZero(World world, params ReadOnlySpan<string> names)
    {
        world.Report.ShowAtZero(names);
    }
}
