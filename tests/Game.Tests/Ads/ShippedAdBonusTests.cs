/*
 * Plays the game-over screen of the shipped scenes as a player meets it: start a level, finish it
 * with a score of 500, press the ad button under a swinging pointer, watch the video and return to
 * the menu. OverScreen stops at a chosen moment of the panel's opening, since the panel's scale
 * depends on the time passed. TileLabel and NearestTile read the tiles on screen, so AdReward's
 * choice is held against what the player sees and not only against its own table.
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
        // Must be set before the tap, as it decides which scene the button opens.
        game.World.Find("PlayButton")!.GetComponent<qel_SceneManager>()!.sceneIndex = 1;
        game.Tap("PlayButton");
        game.Frame(2);
        var gm = game.Gm;
        gm.gameScore = 500;
        gm.OnGameOverEvent();
        Run(game.World, 3.6f);

        var gold = game.World.Find("GoldText")!.GetComponent<TextLabel>()!;
        Assert.Equal("15", gold.text);
        var pointer = game.World.Find("AdPointer")!;
        var swing = pointer.GetComponent<AnimationPlayer>()!;
        Assert.True(swing.IsPlaying("swing"));
        float x0 = pointer.Transform.Position.X;
        // IsPlaying only tells that the clip runs; comparing x a few frames apart shows that it
        // really moves the pointer.
        game.Frame(6);
        Assert.NotEqual(x0, pointer.Transform.Position.X);

        game.Tap("AdButton");
        var reward = game.World.FindFirst<AdReward>()!;
        Assert.Contains(reward.AddScore, AdReward.StationMultipliers);
        Assert.Equal(reward.AddScore, gm.ADBonus);
        // The cast cuts the fraction off, as the label does: 15 * 1.5 = 22.5 becomes "22".
        Assert.Equal(((int)(15 * reward.AddScore)).ToString(), gold.text);
        Assert.False(swing.AnyPlaying);
        float stopped = pointer.Transform.Position.X;
        // The multiplier is the one of the tile the player sees nearest the pointer, at any window size.
        var nearest = Enumerable.Range(1, 7).MinBy(i => MathF.Abs(game.World.Find("Station" + i)!.Transform.Position.X - stopped));
        // Stations are numbered from 1 and the table from 0, hence the - 1.
        Assert.Equal(AdReward.StationMultipliers[nearest - 1], reward.AddScore);

        // A second press is refused: the button has been spent.
        Run(game.World, 0.5f);
        Assert.False(game.World.Find("AdButton")!.GetComponent<Button>()!.interactable);

        Assert.NotNull(game.World.Ads.Overlay);
        Run(game.World, game.World.Ads.Options.VideoSeconds);
        game.Tap("AdClose");
        Assert.Null(game.World.Ads.Overlay);
        // Closing the video must not set the pointer swinging again.
        Assert.Equal(stopped, pointer.Transform.Position.X);

        int before = gm.globalCoins;
        // Read before leaving, because the return to the menu sets ADBonus back to 1, as asserted
        // below.
        float bonus = gm.ADBonus;
        game.Tap("MenuButton");
        game.Frame(2);
        // With a multiplier of 4 this adds (int)(500 * 0.03 * 4) = 60 coins.
        Assert.Equal(before + (int)(500 * 0.03f * bonus), gm.globalCoins);
        // The fallback of -1 tells a balance that was never saved from a saved 0.
        Assert.Equal(gm.globalCoins, game.World.Store.GetInt("Coins", -1));
        Assert.Equal(1f, gm.ADBonus);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    /// <summary>A level's game-over screen showing 15 coins, <paramref name="seconds"/> after the panel starts to open.</summary>
    static ShippedGame OverScreen(float seconds)
    {
        // The caller owns the returned game and disposes it.
        var game = new ShippedGame(seed: 5);
        game.World.Find("PlayButton")!.GetComponent<qel_SceneManager>()!.sceneIndex = 1;
        game.Tap("PlayButton");
        game.Frame(2);
        game.Gm.gameScore = 500;
        game.Gm.OnGameOverEvent();
        Run(game.World, 3f + seconds);
        return game;
    }

    /// <summary>
    /// Relies on the label being the tile's first child; putting another child before it breaks the
    /// lookup.
    /// </summary>
    static string TileLabel(ShippedGame game, int station) =>
        game.World.Find("Station" + station)!.Transform.GetChild(0).Object.GetComponent<TextLabel>()!.text;

    /// <summary>The station whose tile is nearest the pointer along the strip, measured in the strip's own frame.</summary>
    static int NearestTile(ShippedGame game)
    {
        var strip = game.World.Find("AdStrip")!.Transform;
        // Going through the strip's frame takes out the panel's scale and tilt, so distances stay
        // comparable while the panel is still growing or swinging in.
        float x = strip.InverseTransformPoint(game.World.Find("AdPointer")!.Transform.Position).X;
        return Enumerable.Range(1, 7).MinBy(i => MathF.Abs(strip.InverseTransformPoint(game.World.Find("Station" + i)!.Transform.Position).X - x));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1f)]
    [InlineData(6, 1f)]
    [InlineData(7, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.5f)]
    [InlineData(5, 0.5f)]
    [InlineData(7, 0.5f)]
    [InlineData(6, 0.3f)]
    public void A_pointer_over_a_tile_pays_what_the_tile_says_at_any_panel_scale(int station, float scale)
    {
        using var game = OverScreen(1f);
        var pointer = game.World.Find("AdPointer")!;
        // A running swing would move the pointer off the place it is given below.
        pointer.GetComponent<AnimationPlayer>()!.Stop();
        var tile = game.World.Find("Station" + station)!.GetComponent<UiElement>()!;
        var element = pointer.GetComponent<UiElement>()!;
        // 12 units beside the tile's centre, so the match has to come from the nearest distance
        // and not from equal positions.
        element.anchoredPosition = new System.Numerics.Vector2(tile.anchoredPosition.X + 12, element.anchoredPosition.Y);
        // Scales the panel that holds the strip, so tiles and pointer shrink together; station
        // positions kept for full size would then pick a wrong tile.
        game.World.Find("AdStrip")!.Transform.Parent!.LocalScale = new System.Numerics.Vector3(scale);
        game.Frame();
        // Confirms the setup before AdReward is asked: the pointer really is nearest to the
        // intended tile.
        Assert.Equal(station, NearestTile(game));

        var reward = game.World.FindFirst<AdReward>()!;
        reward.FindClosestPositionIndex();
        // The invariant culture keeps the decimal point, "x1.5", on machines whose language writes
        // a comma.
        Assert.Equal("x" + reward.AddScore.ToString(System.Globalization.CultureInfo.InvariantCulture), TileLabel(game, station));
        Assert.Equal(reward.AddScore, game.Gm.ADBonus);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    public void A_tap_while_the_panel_grows_in_pays_the_tile_under_the_pointer(float seconds)
    {
        using var game = OverScreen(seconds);
        float scale = game.World.Find("AdStrip")!.Transform.Parent!.LocalScale.X;
        // Guards the premise: if the opening animation's timing changes, this fails rather than
        // letting the test run on a panel that is closed or fully open.
        Assert.InRange(scale, 0.2f, 0.9f);
        game.Tap("AdButton");
        var reward = game.World.FindFirst<AdReward>()!;
        Assert.Equal(reward.AddScore, game.Gm.ADBonus);
        // The nearest tile is measured after the tap, when the pointer has stopped, so it is the
        // one the player is left looking at.
        Assert.Equal("x" + reward.AddScore.ToString(System.Globalization.CultureInfo.InvariantCulture), TileLabel(game, NearestTile(game)));
    }

    [Fact]
    public void Once_the_pointer_stops_the_tiles_and_the_panel_rest()
    {
        using var game = OverScreen(0.2f); // pressed while the panel still grows and swings in
        game.Tap("AdButton");
        // Gives the panel time to finish growing and swinging, which the unturned rotation
        // asserted below confirms.
        Run(game.World, 1.5f);
        var panel = game.World.FindFirst<GameOverUI>()!.OverCanvas!.Transform;
        Assert.Equal(System.Numerics.Quaternion.Identity, panel.Rotation);

        var tiles = Enumerable.Range(1, 7).Select(i => game.World.Find("Station" + i)!).ToArray();
        (System.Numerics.Vector3, float)[] Look() => tiles.Select(t => (t.Transform.Position, t.GetComponent<UiImage>()!.color.a)).ToArray();
        // Position and alpha are compared exactly in each later frame, so flicker in a single
        // frame fails as surely as a lasting shift.
        var rest = Look();
        for (int frame = 0; frame < 120; frame++)
        {
            game.Frame();
            Assert.Equal(rest, Look());
        }
        // Through the rest of the video and after it closes.
        Run(game.World, game.World.Ads.Options.VideoSeconds);
        game.Tap("AdClose");
        for (int frame = 0; frame < 60; frame++)
        {
            game.Frame();
            Assert.Equal(rest, Look());
        }
    }
}
