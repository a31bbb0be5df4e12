using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The level's small "DAILY date" tag: shown only while the day's run is being played, so the player knows this score counts for the day.</summary>
public class DailyTag : Component
{
    public TextLabel? label;

    protected override void OnStarted()
    {
        if (DailyRun.Current(World) == null)
        {
            Object.SetActive(false);
            return;
        }
        Show();
        Listen(World.Text.Changed, Show);
    }

    void Show()
    {
        if (!label.IsAlive() || DailyRun.Current(World) is not { } run) return;
        label!.text = World.Text.Get("hud.daily", Log, "DAILY {0}")
            .Replace("{0}", run.date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
