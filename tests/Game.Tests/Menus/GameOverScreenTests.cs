/*
 * Tests the game-over screen: when it appears, what its labels show and how many coins leaving the
 * level pays. Each test starts a game, enters a level and sets the score, then triggers the end
 * and steps past the three-second delay where the screen itself is needed. The label and the
 * payment must come from the same sum, so the tests check both.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class GameOverScreenTests
{
    /// <summary>
    /// Coins are 3 percent of the score, times 1.5 with the win bonus and times the ad multiplier,
    /// cut to a whole number only at the end. For 500 with both bonuses, 15 * 1.5 * 4 = 90, whereas
    /// cutting 22.5 to 22 first would give 88. Likewise 999 gives 29.97, shown as 29, but 119.88
    /// with the ad, shown as 119.
    /// </summary>
    [Theory]
    // score, win bonus?, ad multiplier, score label, coin label, coin label after the ad bonus, coins credited on leaving
    [InlineData(500f, false, 1f, "500", "15", "15", 15)]
    [InlineData(500f, true, 1f, "500", "22", "22", 22)]
    [InlineData(500f, true, 4f, "500", "22", "90", 90)]
    [InlineData(33f, false, 1f, "33", "0", "0", 0)]
    [InlineData(34f, false, 1f, "34", "1", "1", 1)]
    [InlineData(999f, false, 4f, "999", "29", "119", 119)]
    [InlineData(12.5f, false, 1f, "12.5", "0", "0", 0)]
    public void The_coin_label_shows_exactly_what_leaving_credits(
        float score, bool settle, float ad, string scoreLabel, string coinLabel, string afterBonus, int credited)
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        gm.gameScore = score;
        int coinsBefore = gm.globalCoins;

        // The win bonus is reached through the settle button's component, the plain ending through
        // the game manager's event.
        if (settle) hud.Screen.Object.Transform.Find("Backdrop/Panel/Settle")!.Object.GetComponent<ScoreSettlement>()!.Settlement();
        else gm.OnGameOverEvent();
        Run(world, 3.1f);

        Assert.Equal(scoreLabel, hud.ScoreText.text);
        Assert.Equal(coinLabel, hud.GoldText.text);
        if (ad != 1f)
        {
            hud.Screen.ShowAdBonus(ad);
            // ShowAdBonus changes the label and ADBonus the payment, so both are set to the same
            // multiplier.
            gm.ADBonus = ad;
        }
        Assert.Equal(afterBonus, hud.GoldText.text);

        hud.ToMenu.SceneChange();
        world.Frame(Frame);
        Assert.Equal(coinsBefore + credited, gm.globalCoins);
        // The default of -1 shows up if no coins were stored.
        Assert.Equal(coinsBefore + credited, world.Store.GetInt("Coins", -1));
    }

    [Fact]
    public void The_frame_comes_at_once_the_screen_three_seconds_later_and_a_second_event_changes_nothing()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        var s = hud.Screen;
        gm.gameScore = 120;

        gm.OnGameOverEvent();
        Assert.True(s.UIPhyFrame!.ActiveSelf);
        Run(world, 2.9f);
        Assert.False(s.OverBackdrop!.ActiveSelf);
        // Sent 2.9 seconds in, this second event must not restart the delay: the backdrop is on
        // 0.2 seconds later.
        gm.OnGameOverEvent();
        Run(world, 0.2f);

        Assert.True(s.OverBackdrop.ActiveSelf);
        Assert.Equal("120", hud.ScoreText.text);
        gm.gameScore = 999;
        gm.OnGameOverEvent();
        Run(world, 4f);
        Assert.Equal("120", hud.ScoreText.text);
        Assert.Equal(new Color(0, 0, 0, 0.84f), s.OverBackdrop.GetComponent<UiImage>()!.color);
        Assert.Equal(Vector3.One, s.OverCanvas!.Transform.LocalScale);
        // The swing ends at its last sampled angle, short of the curve's end value of 10.
        Assert.InRange(s.OverCanvas.Transform.EulerAngles.Z, 8f, 10f);
    }

    [Fact]
    public void A_backdrop_left_on_in_test_mode_is_logged_and_hidden_otherwise()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        hud.Screen.OverBackdrop!.SetActive(true);
        using var log = world.Log.Capture();
        gm.OnGameOverEvent();
        Run(world, 3.1f);
        Assert.Contains("已经激活过背景黑幕", log.Texts(LogLevel.Info));

        // Built detached so that test mode is off before the screen enters the world.
        var screen = world.CreateDetached("Other").AddComponent<GameOverUI>();
        var backdrop = world.CreateObject("OtherBackdrop");
        screen.OverBackdrop = backdrop;
        screen.isTestMode = false;
        world.Bring(screen.Object);
        world.Frame(Frame);
        Assert.False(backdrop.ActiveSelf);
    }

    /// <summary>
    /// The old text is never read as a number: "abc" with a score of 100 and a bonus of 2 gives 3 *
    /// 2 = 6.
    /// </summary>
    [Theory]
    [InlineData("", 500f, 4f, "60")]    // the label was never filled
    [InlineData("abc", 100f, 2f, "6")]
    [InlineData("15", 0f, 1.5f, "0")]    // a stale figure is not multiplied
    [InlineData("116", 999f, 4f, "119")] // a second bonus does not compound on the first
    public void The_ad_bonus_label_is_worked_out_from_the_score_whatever_the_label_held(string label, float score, float bonus, string shown)
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        gm.gameScore = score;
        hud.GoldText.text = label;
        hud.Screen.ShowAdBonus(bonus);
        Assert.Equal(shown, hud.GoldText.text);
    }

    /// <summary>
    /// Values beyond the int range stop at its ends, NaN becomes 0, and -2.9 is cut toward zero to
    /// -2, not down to -3.
    /// </summary>
    [Theory]
    [InlineData(1e12f, int.MaxValue)]
    [InlineData(-1e12f, int.MinValue)]
    [InlineData(float.NaN, 0)]
    [InlineData(-2.9f, -2)]
    public void Coin_truncation_saturates_instead_of_wrapping(float value, int expected) =>
        Assert.Equal(expected, CoinMath.Truncate(value));
}
