/*
 * Plays the shipped game from the menu through a finished run, an ad and the return to the menu,
 * at three window shapes. The steps build on each other: the score is set before game over, the ad
 * multiplies the coins shown, and the coins are banked only on leaving. Coins on the label, the
 * multiplier held by the manager and the stored total are checked against one another along the
 * way.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped game-over screen: the pointer swings along the strip, the ad button takes its multiplier and plays the video.</summary>
public class ShippedAdBonusTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void The_ad_button_stops_the_pointer_multiplies_the_coin_label_plays_the_video_and_leaving_pays_the_bonus(int width, int height)
    {
        using var game = new ShippedGame(seed: 5);
        game.World.ScreenSize = new System.Numerics.Vector2(width, height);
        game.World.Find("PlayButton")!.GetComponent<qel_SceneManager>()!.sceneIndex = 1;
        game.Tap("PlayButton");
        game.Frame(2);
        var gm = game.Gm;
        gm.gameScore = 500;
        gm.OnGameOverEvent();
        Run(game.World, 3.6f);

        var gold = game.World.Find("GoldText")!.GetComponent<TextLabel>()!;
        // 500 points at 0.03 coins each give 15, the same rate the payout uses below.
        Assert.Equal("15", gold.text);
        var pointer = game.World.Find("AdPointer")!;
        var swing = pointer.GetComponent<AnimationPlayer>()!;
        Assert.True(swing.IsPlaying("swing"));
        float x0 = pointer.Transform.Position.X;
        game.Frame(6);
        Assert.NotEqual(x0, pointer.Transform.Position.X);

        game.Tap("AdButton");
        var reward = game.World.FindFirst<AdReward>()!;
        Assert.Contains(reward.AddScore, AdReward.StationMultipliers);
        Assert.Equal(reward.AddScore, gm.ADBonus);
        Assert.Equal(((int)(15 * reward.AddScore)).ToString(), gold.text);
        Assert.False(swing.AnyPlaying);
        float stopped = pointer.Transform.Position.X;
        // The multiplier is the one of the tile the player sees nearest the pointer, at any window size.
        var nearest = Enumerable.Range(1, 7).MinBy(i => MathF.Abs(game.World.Find("Station" + i)!.Transform.Position.X - stopped));
        // Stations count from 1 and the table from 0, so Station3 pairs with entry 2.
        Assert.Equal(AdReward.StationMultipliers[nearest - 1], reward.AddScore);

        // A second press is refused: the button has been spent.
        Run(game.World, 0.5f);
        Assert.False(game.World.Find("AdButton")!.GetComponent<Button>()!.interactable);

        Assert.NotNull(game.World.Ads.Overlay);
        Run(game.World, game.World.Ads.Options.VideoSeconds);
        game.Tap("AdClose");
        Assert.Null(game.World.Ads.Overlay);
        Assert.Equal(stopped, pointer.Transform.Position.X);

        // Both values are read before leaving, because leaving sets the bonus back to 1.
        int before = gm.globalCoins;
        float bonus = gm.ADBonus;
        game.Tap("MenuButton");
        game.Frame(2);
        // The fraction is cut off, not rounded: a bonus of 1.5 would pay 22, from 22.5.
        Assert.Equal(before + (int)(500 * 0.03f * bonus), gm.globalCoins);
        Assert.Equal(gm.globalCoins, game.World.Store.GetInt("Coins", -1));
        Assert.Equal(1f, gm.ADBonus);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
