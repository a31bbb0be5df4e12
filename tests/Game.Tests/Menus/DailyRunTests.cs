using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The daily challenge in the shipped game: one level and one order of fruits a day, whatever the player does.</summary>
public class DailyRunTests
{
    static readonly DateOnly Day = new(2027, 1, 2);

    /// <summary>Starts the run of <paramref name="day"/> and fires 20 shots steered by <paramref name="steer"/>; the kinds fired, in order.</summary>
    static (int Level, List<int> Kinds) Play(DateOnly day, int sessionSeed, Vector2 steer)
    {
        using var game = new ShippedGame(sessionSeed);
        // Some play before it, so the world's draws are somewhere else when the run starts.
        game.Frame(sessionSeed * 7);
        DailyRun.Start(game.World, day);
        game.Frame(3);
        var launcher = game.World.FindFirst<qel_LineRender>()!;
        var kinds = new List<int>();
        var pad = game.OnScreen("AimPad");
        for (int shot = 0; shot < 20; shot++)
        {
            kinds.Add(launcher.index);
            game.Pointer.Press(pad);
            game.Frame();
            game.Pointer.MoveBy(steer * (shot % 4));
            game.Frame();
            game.Pointer.Release();
            game.Frame(20);
        }
        Assert.Equal(20, game.World.Report.Value("launched"));
        return (game.World.ActiveSceneIndex, kinds);
    }

    [Fact]
    public void Two_runs_of_one_day_with_other_shots_meet_the_same_fruits_and_another_day_does_not()
    {
        var first = Play(Day, sessionSeed: 1, steer: new Vector2(30, 5));
        var second = Play(Day, sessionSeed: 2, steer: new Vector2(-25, 12));
        Assert.Equal(DailyRun.Level(Day), first.Level);
        Assert.Equal(first.Level, second.Level);
        Assert.Equal(first.Kinds, second.Kinds);
        Assert.True(first.Kinds.Distinct().Count() > 1, "one kind only: no order to speak of");

        var other = Play(Day.AddDays(1), sessionSeed: 1, steer: new Vector2(30, 5));
        Assert.NotEqual(first.Kinds, other.Kinds);
    }

    [Fact]
    public void Days_spread_over_every_level()
    {
        var levels = Enumerable.Range(0, 60).Select(i => DailyRun.Level(Day.AddDays(i))).ToHashSet();
        Assert.Equal(Enumerable.Range(1, qel_GameManager.LevelCount).ToHashSet(), levels);
    }

    [Fact]
    public void The_best_score_of_a_day_is_kept_and_shown_on_the_menu_and_a_lower_one_does_not_replace_it()
    {
        using var game = new ShippedGame(5);
        game.World.Today = Day;
        foreach (var score in new[] { 120f, 40f })
        {
            DailyRun.Start(game.World, Day);
            game.Frame(3);
            game.Gm.gameScore = score;
            game.Frame();
            // Leaving by the menu button ends the run.
            game.Tap("HomeButton");
            game.Frame(3);
        }
        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(120, DailyRun.Best(game.World, Day));
        Assert.Null(DailyRun.Best(game.World, Day.AddDays(1)));
        Assert.Null(DailyRun.Current(game.World));
        Assert.Null(game.World.ActorStreams);
        var label = game.World.FindFirst<DailyButton>()!.bestLabel!;
        Assert.Equal("best 120", label.text);
    }

    [Fact]
    public void A_lost_run_keeps_the_score_the_results_show_with_the_fruits_swept_up_after_the_game_over()
    {
        // Found in play: the results said 417 and the menu's daily button "best 252", the score before the sweep.
        using var game = new ShippedGame(5);
        game.World.Today = Day;
        DailyRun.Start(game.World, Day);
        game.Frame(3);
        game.Gm.gameScore = 252;
        game.Frame();
        game.Gm.OnGameOverEvent();
        game.Frame(30);
        game.Gm.gameScore = 417;   // the zone sweeping the table pays what was left on it
        game.Frame(30);
        game.Tap("HomeButton");
        game.Frame(3);

        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(417, DailyRun.Best(game.World, Day));
        Assert.Null(DailyRun.Current(game.World));
        Assert.Equal("best 417", game.World.FindFirst<DailyButton>()!.bestLabel!.text);
    }

    /// <summary>Fires <paramref name="shots"/> fruits straight ahead; the kinds fired, in order.</summary>
    static List<int> Fire(ShippedGame game, int shots)
    {
        var launcher = game.World.FindFirst<qel_LineRender>()!;
        var kinds = new List<int>();
        for (int shot = 0; shot < shots; shot++)
        {
            kinds.Add(launcher.index);
            game.Tap("AimPad");
            game.Frame(20);
        }
        return kinds;
    }

    [Fact]
    public void Retry_on_a_daily_runs_results_plays_the_days_run_again_from_its_first_fruit_though_its_level_is_locked()
    {
        // Found in play: Retry played the ordinary level, still locked for a new player, and the run was gone.
        using var game = new ShippedGame(5);
        game.World.Today = Day;
        Assert.True(DailyRun.Level(Day) > game.Gm.canGoScene, "the day's level is open anyway: the lock is not tried");
        DailyRun.Start(game.World, Day);
        game.Frame(3);
        var first = Fire(game, 6);
        game.Gm.gameScore = 90;
        game.Gm.OnGameOverEvent();
        game.Frame(240);
        game.Tap("RetryButton");
        game.Frame(3);

        var again = DailyRun.Current(game.World);
        Assert.NotNull(again);
        Assert.Equal(Day, again!.date);
        Assert.Equal(DailyRun.Level(Day), game.World.ActiveSceneIndex);
        // The first try's score is kept for the day (the fruits swept after the game over add to it).
        Assert.True(DailyRun.Best(game.World, Day) >= 90);
        Assert.Equal(first, Fire(game, 6));
    }

    [Fact]
    public void A_daily_run_names_itself_and_its_date_in_the_level_and_an_ordinary_level_does_not()
    {
        using var game = new ShippedGame(5);
        game.EnterLevel(DailyRun.Level(Day));
        Assert.Null(game.World.Ui.FindElementOnScreen("DailyTag"));
        game.Tap("HomeButton");
        game.Frame(3);

        DailyRun.Start(game.World, Day);
        game.Frame(3);
        game.World.Ui.Layout();
        Assert.NotNull(game.World.Ui.FindElementOnScreen("DailyTag"));
        var tag = game.World.FindFirst<DailyTag>()!;
        Assert.Equal("DAILY 2027-01-02", tag.label!.text);
        game.World.Text.CjkFontAvailable = true;
        game.World.Text.Apply("zh", game.World.Log);
        Assert.Equal("每日挑战 2027-01-02", tag.label!.text);
    }

    [Theory]
    [InlineData(5, 1, 1)]   // a newcomer's first daily is level 5: winning it opens nothing they have not won their way to
    [InlineData(1, 1, 2)]   // the daily's level was open: its win opens the next one, as any win of it does
    [InlineData(3, 2, 2)]
    public void A_won_daily_run_opens_the_next_level_only_when_its_own_level_was_open(int level, int openBefore, int openAfter)
    {
        // Found in play: the day's run (level 5) won with levels up to 4 open unlocked level 5; a first-time player
        // winning such a daily skipped the whole progression at once.
        var day = Enumerable.Range(0, 60).Select(Day.AddDays).First(d => DailyRun.Level(d) == level);
        using var game = new ShippedGame(5);
        game.World.Today = day;
        game.Gm.canGoScene = openBefore;
        DailyRun.Start(game.World, day);
        game.Frame(3);
        Assert.Equal(level, game.World.ActiveSceneIndex);
        for (int i = 0; i < 3; i++)
        {
            game.Gm.gameCoins += game.Gm.SliderControl!.maxScore;
            game.Gm.gameScore += game.Gm.SliderControl!.maxScore;
            game.Gm.ADDCoins();
        }
        game.Frame();

        Assert.True(game.World.Find("WinEmblem")!.ActiveSelf);
        Assert.Equal(openAfter, game.Gm.canGoScene);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
