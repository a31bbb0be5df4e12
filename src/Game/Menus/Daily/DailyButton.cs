/*
 * Starts today's run on request and writes today's stored best into the label, at start and again
 * whenever World.Text changes.
 */
using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The main menu's daily challenge: its button starts today's run; its label shows today's best.</summary>
public class DailyButton : Component
{
    public TextLabel? bestLabel;

    protected override void OnStarted()
    {
        ShowBest();
        Listen(World.Text.Changed, ShowBest);
    }

    public void Play() => DailyRun.Start(World, World.Today);

    void ShowBest()
    {
        if (!bestLabel.IsAlive()) return;
        var best = DailyRun.Best(World, World.Today);
        var text = World.Text;
        // Null means no score is stored for today; a stored 0 still matches int b and shows as a
        // best of 0.
        bestLabel!.text = best is int b
            ? text.Get("menu.dailyBest", Log, "best {0}").Replace("{0}", b.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : text.Get("menu.dailyNew", Log, "new today");
    }
}
