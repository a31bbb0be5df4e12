using System.Globalization;
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The results panel shows the calculation it pays, and the level's best score is kept and only raised.</summary>
public class ResultsBreakdownTests
{
    static GameOverUI Results(ShippedGame game) => game.World.FindFirst<GameOverUI>()!;
    static string Label(ShippedGame game, string name) => game.World.Find(name)!.GetComponent<TextLabel>()!.text;

    /// <summary>Enters the Orchard, scores <paramref name="score"/> in play, leaves fruits of kind two on the table, and ends the level.</summary>
    static void PlayAndEnd(ShippedGame game, float score, int fruitsLeft, bool settle)
    {
        game.EnterLevel(1);
        var gm = game.Gm;
        gm.gameScore += score;
        gm.ADDCoins();
        var two = game.World.Templates.Get("Fruit_two")!;
        for (int i = 0; i < fruitsLeft; i++)
            game.World.Clone(two, new Vector3(-1.2f + 0.8f * i, 0.6f, 0), Quaternion.Identity);
        game.Frame(60);
        if (settle)
        {
            // Three full upper bars win; the question's settle button ends the level with the win bonus.
            for (int i = 0; i < 3; i++) { gm.gameCoins += gm.SliderControl!.maxScore; gm.ADDCoins(); }
            game.Tap("SettleButton");
        }
        else gm.SliderControl!.ActivateCollider();
        Run(game.World, 4f);
        Assert.True(game.World.Find("Panel") != null && Label(game, "GoldText").Length > 0, "the results are up");
    }

    [Theory]
    // score in play, fruits left on the table, settled, ad bonus
    [InlineData(432f, 0, false, 1f)]
    [InlineData(432f, 3, false, 1f)]
    [InlineData(432f, 0, true, 1f)]
    [InlineData(431f, 2, true, 2f)]
    [InlineData(97f, 3, false, 3f)]
    public void The_lines_multiply_out_to_the_coins_leaving_credits(float score, int fruitsLeft, bool settle, float adBonus)
    {
        using var game = new ShippedGame(seed: 3);
        PlayAndEnd(game, score, fruitsLeft, settle);
        var gm = game.Gm;
        var results = Results(game);
        if (adBonus != 1f)
        {
            gm.ADBonus = adBonus;
            results.ShowAdBonus(adBonus);
        }
        var names = Label(game, "BreakdownNames").Split('\n');
        var values = Label(game, "BreakdownValues").Split('\n');
        Assert.Equal(names.Length, values.Length);
        float total = float.Parse(Label(game, "ScoreText"), CultureInfo.InvariantCulture);

        int i = 0;
        if (fruitsLeft > 0)
        {
            // The sweep's payout on a line of its own: a loss does not read as a reward.
            Assert.Equal("Score in play", names[0]);
            Assert.Equal("Fruits left on the table", names[1]);
            float inPlay = float.Parse(values[0], CultureInfo.InvariantCulture);
            float swept = float.Parse(values[1].TrimStart('+'), CultureInfo.InvariantCulture);
            Assert.Equal(score, inPlay);
            Assert.Equal(5 * 2 * fruitsLeft, swept); // kind two: 5 x (1 + 1) each
            Assert.Equal(total, inPlay + swept);
            i = 2;
        }
        else Assert.Equal(score, total);
        Assert.Equal("x 3 %", names[i]);
        double running = total * 0.03;
        AssertCents(running, values[i]);
        if (settle) { i++; Assert.Equal("x 1.5 win bonus", names[i]); running *= 1.5; }
        if (adBonus != 1f) { i++; Assert.Equal($"x {adBonus.ToString(CultureInfo.InvariantCulture)} ad bonus", names[i]); running *= adBonus; }
        Assert.Equal(names.Length - 1, i);
        double last = double.Parse(values[i], CultureInfo.InvariantCulture);
        AssertCents(running, values[i]);

        // The figure below the lines is the last one rounded down, and it is what leaving pays.
        int shown = int.Parse(Label(game, "GoldText"), CultureInfo.InvariantCulture);
        Assert.Equal((int)Math.Floor(last), shown);
        int before = gm.globalCoins;
        game.Tap("MenuButton");
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(before + shown, gm.globalCoins);
    }

    [Theory]
    // score in play, fruits left, settled, ad bonus, the last figure as read, the coins
    [InlineData(10f, 0, false, 1.5f, "0.45", 0)]      // a small loss with the ad bonus: 0.45 is no whole coin
    [InlineData(0f, 2, false, 2f, "1.2", 1)]          // the sweep's 20 only: 0.6, then 1.2
    [InlineData(431f, 2, true, 2f, "40.59", 40)]      // 451: 13.53, 20.295 with the win bonus (not cut to 20.29), 40.59
    [InlineData(200f, 0, true, 1.5f, "13.5", 13)]
    [InlineData(100f, 0, false, 1f, "3", 3)]          // whole: nothing to round
    [InlineData(300f, 0, true, 1f, "13.5", 13)]
    public void The_figures_multiply_out_as_a_player_reads_them_and_say_where_they_round_down(float score, int fruitsLeft, bool settle, float adBonus, string lastShown, int coins)
    {
        using var game = new ShippedGame(seed: 3);
        PlayAndEnd(game, score, fruitsLeft, settle);
        var gm = game.Gm;
        if (adBonus != 1f)
        {
            gm.ADBonus = adBonus;
            Results(game).ShowAdBonus(adBonus);
        }
        var names = Label(game, "BreakdownNames").Split('\n');
        var values = Label(game, "BreakdownValues").Split('\n');
        decimal total = decimal.Parse(Label(game, "ScoreText"), CultureInfo.InvariantCulture);
        int i = Array.IndexOf(names, "x 3 %");
        Assert.True(i >= 0, "a line for the 3 %");
        // Each figure is exactly the one above it times the line's multiplier: no cent lost on the way.
        decimal running = total * 0.03m;
        Assert.Equal(running, decimal.Parse(values[i], CultureInfo.InvariantCulture));
        for (i++; i < names.Length; i++)
        {
            decimal factor = names[i].Contains("win bonus") ? (decimal)gm.ADDBonusWin : (decimal)adBonus;
            running *= factor;
            Assert.Equal(running, decimal.Parse(values[i], CultureInfo.InvariantCulture));
        }
        Assert.Equal(lastShown, values[^1]);
        // The coins are that last figure rounded down, and the panel says so whenever there was something to round.
        Assert.Equal(coins, int.Parse(Label(game, "GoldText"), CultureInfo.InvariantCulture));
        Assert.Equal((int)decimal.Floor(running), coins);
        string note = Label(game, "RoundedDown");
        if (running == decimal.Floor(running)) Assert.Equal("", note);
        else Assert.Equal("rounded down", note);
        Assert.Equal(coins, gm.CoinsToCredit());
    }

    // To the cent, and never up into the next whole coin.
    static void AssertCents(double expected, string shown)
    {
        double value = double.Parse(shown, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(value - expected) <= 0.0101, $"shown {shown}, computed {expected}");
        Assert.True(Math.Floor(value) <= Math.Floor(expected + 1e-9), $"shown {shown} rounds up past {expected}");
    }

    [Fact]
    public void A_best_score_is_kept_across_a_restart_and_only_raised()
    {
        using var folder = new StoreFolder();
        using (var game = new ShippedGame(seed: 3, store: folder.Open()))
        {
            Assert.Equal("", Label(game, "CardBest"));
            Assert.Equal("Level 1: Orchard", Label(game, "CardTitle"));
            PlayAndEnd(game, 120f, 0, settle: false);
            Assert.Equal("New best!", Label(game, "BestText"));
            game.Tap("MenuButton");
            game.Frame(2);
        }
        Assert.Equal(120, folder.InFile("Best1"));

        using (var game = new ShippedGame(seed: 3, store: folder.Open()))
        {
            Assert.Equal("BEST 120", Label(game, "CardBest"));
            PlayAndEnd(game, 50f, 0, settle: false);
            Assert.Equal("Best 120", Label(game, "BestText"));
            game.Tap("MenuButton");
            game.Frame(2);
            Assert.Equal(120, folder.InFile("Best1"));
            // Leaving in the middle of a level by the home button pays too, and keeps the best as it was.
            game.EnterLevel(1);
            game.Gm.gameScore += 60;
            game.Gm.ADDCoins();
            game.Tap("HomeButton");
            game.Frame(2);
            Assert.Equal(0, game.World.ActiveSceneIndex);
            Assert.Equal(120, folder.InFile("Best1"));
            PlayAndEnd(game, 150f, 0, settle: false);
            Assert.Equal("New best!", Label(game, "BestText"));
            game.Tap("MenuButton");
            game.Frame(2);
            Assert.Equal(0, game.World.ActiveSceneIndex);
            Assert.Equal("BEST 150", Label(game, "CardBest"));
        }
        Assert.Equal(150, folder.InFile("Best1"));
        Assert.Equal(-1, folder.InFile("Best2"));
    }

    public static TheoryData<float, int, int> SizeCases() => InterfaceSizeCases.Common();

    [Theory, MemberData(nameof(SizeCases))]
    public void The_banner_the_panel_and_its_buttons_stay_inside_the_window_at_every_interface_size(float interfaceScale, int width, int height)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        PlayAndEnd(game, 431f, 2, settle: true);
        Run(game.World, 1f); // past the panel's growth and swing
        var outside = new List<string>();
        var screen = game.World.Find("GameOverScreen")!;
        foreach (var e in screen.GetComponentsInChildren<UiElement>())
        {
            if (!e.Object.ActiveInHierarchy || e.Object.Name == "Backdrop") continue;
            var r = e.ScreenRect;
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > width + 0.5f || r.yMax > height + 0.5f)
                outside.Add($"{e.Object.Path} ({r.xMin:0}, {r.yMin:0}) - ({r.xMax:0}, {r.yMax:0})");
        }
        Assert.True(outside.Count == 0, $"outside the {width} x {height} window at {interfaceScale:P0}:\n" + string.Join("\n", outside));
        // The dim still covers the whole window, and the panel is no smaller on screen than at 100 %, give or take.
        var dim = game.World.Objects.First(o => o.Path.EndsWith("GameOverScreen/Backdrop")).GetComponent<UiElement>()!.ScreenRect;
        Assert.True(dim.xMin <= 0 && dim.yMin <= 0 && dim.xMax >= width && dim.yMax >= height, "the dim covers the window");
        float k = MathF.Min(width / 1280f, height / 720f);
        var panel = game.World.Objects.First(o => o.Path.EndsWith("GameOverScreen/Backdrop/Panel")).GetComponent<UiElement>()!.ScreenRect;
        Assert.True(panel.height >= 624f * k * MathF.Min(interfaceScale, 1f) * 0.97f, $"the panel is {panel.height:0} high");
    }

    [Theory]
    // Every line the breakdown can have (fruits left, win and ad bonuses), in windows of two shapes.
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    public void The_results_panel_clears_the_banner_and_holds_every_line(int width, int height)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        PlayAndEnd(game, 431f, 2, settle: true);
        game.Gm.ADBonus = 2f;
        Results(game).ShowAdBonus(2f);
        Run(game.World, 1f); // past the panel's swing
        Rect RectOf(string name) => game.World.Find(name)!.GetComponent<UiElement>()!.ScreenRect;

        var banner = RectOf("PhyFrame");
        var panel = RectOf("Panel");
        Assert.True(game.World.Find("PhyFrame")!.ActiveInHierarchy, "the banner is up");
        Assert.True(banner.yMin >= panel.yMax, $"banner {banner.yMin}..{banner.yMax} overlaps the panel's top {panel.yMax}");
        Assert.True(banner.yMax <= height && panel.yMin >= 0, $"banner top {banner.yMax}, panel bottom {panel.yMin} in a window {height} high");

        // A line takes its letter height and the face's 2 px gap; the block must stay above the coin row.
        float scale = game.World.Find("PhyFrame")!.GetComponent<UiElement>()!.Canvas!.ScaleFactor;
        float coinRowTop = MathF.Max(RectOf("GoldText").yMax, RectOf("Equals").yMax);
        foreach (var name in new[] { "BreakdownNames", "BreakdownValues" })
        {
            var label = game.World.Find(name)!.GetComponent<TextLabel>()!;
            int lines = label.text.Split('\n').Length;
            Assert.Equal(5, lines);
            var box = RectOf(name);
            float block = (lines * (label.fontSize + 2) - 2) * scale;
            Assert.True(block <= box.height + 0.5f, $"{name}: {lines} lines need {block} px, the box is {box.height}");
            Assert.True(box.yMax - block >= coinRowTop - 0.5f, $"{name}'s last line reaches {box.yMax - block}, the coin row's top is {coinRowTop}");
            Assert.True(box.yMax <= RectOf("ScoreText").yMin + 0.5f, $"{name} starts above the score's bottom");
        }
    }
}
