using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The play figures of the --report line, counted by the game where each thing happens, so every run has them,
/// whoever plays. They show at 0 from the main menu's first frame, in the order declared here.
/// A new figure is one line here (<c>public static readonly string HintsShown = Figure("hintsShown");</c>) and a
/// <see cref="Count"/> (or <see cref="RunReport.Set(string, float)"/>) where it happens.
/// </summary>
public static class PlayFigures
{
    static readonly List<string> Declared = new();

    public static readonly string Launched = Figure("launched");
    public static readonly string Merges = Figure("merges");
    /// <summary>Fruits that cost balance: off the table or into a fox.</summary>
    public static readonly string Losses = Figure("losses");
    public static readonly string GameScore = Figure("gameScore");
    public static readonly string GameCoins = Figure("gameCoins");
    public static readonly string GlobalCoins = Figure("globalCoins");
    /// <summary>Games ended, however often the end is asked for.</summary>
    public static readonly string GameOvers = Figure("gameOvers");
    /// <summary>The highest unlocked level.</summary>
    public static readonly string Unlocked = Figure("unlocked");
    public static readonly string ItemsBought = Figure("itemsBought");
    public static readonly string ItemsFired = Figure("itemsFired");
    public static readonly string SkinsBought = Figure("skinsBought");
    /// <summary>Reward videos watched to the end.</summary>
    public static readonly string AdsWatched = Figure("adsWatched");
    /// <summary>Level hint cards opened: first entries and the "?" button.</summary>
    public static readonly string HintsShown = Figure("hintsShown");

    static string Figure(string name)
    {
        Declared.Add(name);
        return name;
    }

    /// <summary>Every figure on the report at 0 unless it is there already.</summary>
    public static void Show(World world)
    {
        foreach (var name in Declared) world.Report.ShowAtZero(name);
    }

    public static void Count(World world, string name) => world.Report.Add(name);

    /// <summary>The game manager's tallies, written when they changed (a quiet frame writes nothing).</summary>
    internal static void Tally(World world, qel_GameManager gm, ref Tallies last)
    {
        var report = world.Report;
        if (gm.gameScore != last.GameScore) report.Set(GameScore, last.GameScore = gm.gameScore);
        if (gm.gameCoins != last.GameCoins) report.Set(GameCoins, last.GameCoins = gm.gameCoins);
        if (gm.globalCoins != last.GlobalCoins) report.Set(GlobalCoins, last.GlobalCoins = gm.globalCoins);
        if (gm.canGoScene != last.Unlocked) report.Set(Unlocked, last.Unlocked = gm.canGoScene);
    }

    /// <summary>The tallies last written.</summary>
    internal struct Tallies
    {
        public float GameScore, GameCoins;
        public long GlobalCoins, Unlocked;
    }
}
