/*
 * Drives the score bar by changing the manager's balance in small test worlds, then checks that
 * the bar, the status display and the manager agree afterwards. Each test starts a game, enters a
 * level for its hud, and only then sends gains and losses through the shared fixtures. A gain that
 * fills the upper bar restarts it and raises the full-bar count until the third one wins, while a
 * full lower bar ends the game. A win also opens a question that holds the level still, so a test
 * that needs time to pass must close it first.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class ScoreBarTests
{
    [Fact]
    public void A_gain_past_the_top_counts_one_full_bar_and_drops_the_excess()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        Gain(gm, 95);
        Assert.Equal(0.95f, hud.Up.value, 4);

        // 113 is past the top at 100, so the bar restarts at 0 instead of carrying the extra 13
        // into the next one.
        Gain(gm, 18); // 95 -> 113

        Assert.Equal(0f, hud.Bar.score);
        // Both counts run one behind the number of bars filled: 0 stands for one full bar and 2
        // for three.
        Assert.Equal(0, hud.Bar.winScore);
        Assert.Equal(0, hud.Display.scoreFull);
        Assert.Equal((0f, 0f), (hud.Up.value, hud.Down.value));
        Assert.Same(Thumbs[0], hud.Display.GetComponent<UiImage>()!.sprite);
        Assert.Same(Bigs[0], hud.Display.ExpandedView!.GetComponent<UiImage>()!.sprite);
    }

    [Fact]
    public void The_third_full_bar_wins_unlocks_the_next_level_and_a_fourth_only_pins_the_bar()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world, 2);
        // Level 2 is the furthest one open, so the win has something to unlock and the step to 3
        // can be seen.
        gm.canGoScene = 2;
        using var log = world.Log.Capture();

        Gain(gm, 100);
        Gain(gm, 100);
        Assert.False(hud.Emblem.ActiveSelf);
        Gain(gm, 100);

        Assert.Equal(2, hud.Bar.winScore);
        Assert.Equal(2, hud.Display.scoreFull);
        Assert.True(hud.Emblem.ActiveSelf);
        Assert.True(hud.Display.isActivated);
        Assert.Equal(3, hud.Display.UnlockLevel);
        Assert.Equal(3, gm.canGoScene);
        Assert.Equal(new[] { "游戏胜利" }, log.Texts(LogLevel.Info).Where(t => t == "游戏胜利"));

        // After the win winScore still rises, but the score is held at 100 instead of restarting,
        // and scoreFull stays at the winning 2.
        Gain(gm, 130);
        Assert.Equal(3, hud.Bar.winScore);
        Assert.Equal(100f, hud.Bar.score);
        Assert.Equal(1f, hud.Up.value);
        Assert.Equal(2, hud.Display.scoreFull);
        Assert.Single(log.Texts(LogLevel.Info), t => t == "游戏胜利");
        // Winning leaves the game running; it is a full lower bar that changes the state to
        // GameOver.
        Assert.Equal(GameState.Runing, gm.gameState);
    }

    [Theory]
    // full bars before the loss
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_end_sweep_payout_after_a_loss_counts_no_full_bar_and_wins_nothing(int fullBars)
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world, 2);
        gm.canGoScene = 2;
        for (int i = 0; i < fullBars; i++) Gain(gm, 100);
        // Each full bar restarted the score at 0, so a loss of 100 fills the lower bar whatever
        // fullBars is.
        Loss(gm, 100);
        Assert.Equal(GameState.GameOver, gm.gameState);

        // Fruits left on the table pay out well past a full bar.
        Gain(gm, 250);

        // With no bar filled this is -1, the count's starting value. The payout takes the score
        // from -100 to 150, which would count as a bar in a running game; with two bars already
        // filled it would even win.
        Assert.Equal(fullBars - 1, hud.Display.scoreFull);
        Assert.False(hud.Emblem.ActiveSelf);
        Assert.Equal(2, gm.canGoScene);
        // No question opens behind the results, so nothing holds the level still and the sweep goes on.
        Assert.False(hud.Display.isExpanded);
        Assert.False(world.Pause.IsPaused);
        Assert.Equal(1f, hud.Up.value);
    }

    [Theory]
    // balance change, game over?
    [InlineData(0f, false)]
    [InlineData(-99f, false)]
    [InlineData(-100f, true)]
    [InlineData(-150f, true)]
    public void The_lower_bar_ends_the_game_only_when_full(float change, bool over)
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        int raised = 0;
        qel_GameManager.OnGameOver.Subscribe(() => raised++);

        // A zero change is a sync with nothing gained: both bars stay empty.
        if (change < 0) Loss(gm, -change); else gm.CutCoins();

        Assert.Equal(over ? GameState.GameOver : GameState.Runing, gm.gameState);
        Assert.Equal(over ? 1 : 0, raised);
        Assert.Equal(0f, hud.Up.value);
        // The lower slider holds the loss as a share of 100 and is not cut off at 1: -99 gives
        // 0.99 and -150 gives 1.5.
        Assert.Equal(-change / 100f, hud.Down.value, 4);
    }

    [Theory]
    // level won, unlocked before, unlocked after
    [InlineData(5, 5, 5)]
    [InlineData(2, 4, 4)]
    [InlineData(1, 1, 2)]
    [InlineData(4, 4, 5)]
    public void Winning_unlocks_the_next_level_capped_at_five_never_lowers_it_and_saves_it_at_once(int level, int before, int after)
    {
        using var folder = new StoreFolder();
        using var world = StartGame(out var gm, store: folder.Open());
        var hud = EnterLevel(world, level);
        gm.canGoScene = before;
        int coins = gm.globalCoins;

        for (int i = 0; i < 3; i++) Gain(gm, 100);

        // Winning level 2 asks for level 3, but canGoScene stays at the 4 it already had; winning
        // level 5 would ask for 6 and is held at 5.
        Assert.Equal(Math.Min(level + 1, 5), hud.Display.UnlockLevel);
        Assert.Equal(after, gm.canGoScene);
        // In the file before the player leaves the level; the score is still paid only on leaving.
        if (after > before)
        {
            Assert.Equal(after, folder.InFile("CanGoScene"));
            Assert.Equal(coins, folder.InFile("Coins"));
        }
    }

    [Fact]
    public void A_second_win_does_not_start_a_second_pulse()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        hud.Display.rotateSpeed = 90;
        hud.Display.GameWin();
        // Counted after the first win, so its pulse is already included and a second one would
        // raise the number.
        int routines = world.Routines.RunningCount;
        hud.Display.GameWin();
        Assert.Equal(routines, world.Routines.RunningCount);
        // The question stands the bar still; playing on lets the pulse run.
        hud.Display.ExpandView();

        Run(world, 1f);

        // One pulse turns the emblem 90 degrees a second; two would turn it twice as fast.
        float z = hud.Emblem.Transform.LocalEulerAngles.Z;
        Assert.InRange(z, 88f, 92f);
        // The pulse curve runs from 1 (time 0) to 2 (one duration in); at a quarter period the scale is in between.
        Assert.InRange(hud.Emblem.Transform.LocalScale.X, 1.01f, 1.99f);
    }

    [Fact]
    public void A_full_lower_bar_breaks_the_bar_apart_under_2D_physics()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        var barObj = hud.Bar.Object;
        var capsule = barObj.AddComponent<CapsuleCollider2D>();
        // Both colliders start switched off, so finding them on after the loss shows that the
        // break switched them on.
        capsule.Enabled = false;
        var body = barObj.AddComponent<Body2D>();
        var piece = hud.Up.Object;
        var pieceCapsule = piece.AddComponent<CapsuleCollider2D>();
        pieceCapsule.Enabled = false;
        var pieceBody = piece.AddComponent<Body2D>();

        Loss(gm, 100);

        Assert.True(capsule.Enabled);
        Assert.True(pieceCapsule.Enabled);
        Assert.Equal(GameState.GameOver, gm.gameState);
        // The colliders are on as soon as the loss is booked, but the spin is read only after a
        // frame has moved the bodies.
        world.Frame(Frame);
        Assert.NotEqual(0f, body.AngularVelocity);
        Assert.NotEqual(0f, pieceBody.AngularVelocity);
    }

    [Fact]
    public void Tapping_the_display_opens_the_enlarged_view_before_the_win_and_the_ask_window_after()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        using var log = world.Log.Capture();

        hud.Display.ExpandView();
        Assert.True(hud.Display.isExpanded);
        Assert.DoesNotContain("展开询问窗口", log.Texts(LogLevel.Info));

        // The view is still open from the first call when the win comes, which is why the next
        // call closes it.
        for (int i = 0; i < 3; i++) Gain(gm, 100);
        hud.Display.ExpandView(); // closes (ask window feedbacks unset: skipped)
        Assert.False(hud.Display.isExpanded);
        Assert.Contains("展开询问窗口", log.Texts(LogLevel.Info));
    }
}
