using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

/// <summary>The play figures are counted by the game as things happen, with nobody but the pointer playing.</summary>
public class PlayFiguresTests
{
    static long Figure(ShippedGame game, string name) => (long)(game.World.Report.Value(name) ?? -1);

    [Fact]
    public void Launches_merges_losses_and_game_overs_are_counted_where_they_happen()
    {
        using var game = new ShippedGame(seed: 3);
        Assert.Equal(0, Figure(game, PlayFigures.Launched)); // on the line from the menu's first frame
        game.EnterLevel(1);

        var pad = game.OnScreen("AimPad");
        for (int shot = 0; shot < 2; shot++)
        {
            game.Pointer.Press(pad);
            game.Frame(3);
            game.Pointer.Release();
            game.Frame();
        }
        Assert.Equal(2, Figure(game, PlayFigures.Launched));
        foreach (var fruit in game.World.FindAll<Talvo_Fruit>()) fruit.Object.Destroy();
        game.Frame();

        var two = game.World.Templates.Get("Fruit_two")!;
        game.World.Clone(two, new Vector3(-0.29f, 0.3f, 0), Quaternion.Identity);
        game.World.Clone(two, new Vector3(0.29f, 0.3f, 0), Quaternion.Identity);
        game.Frame(60);
        Assert.Equal(1, Figure(game, PlayFigures.Merges));
        Assert.Equal(12, Figure(game, PlayFigures.GameScore));

        // Off the table: falls to the boundary below.
        game.World.Clone(two, new Vector3(15, 0, 15), Quaternion.Identity);
        game.Frame(240);
        Assert.Equal(1, Figure(game, PlayFigures.Losses));

        // The settle button and the bar both end the game: one game over.
        game.Gm.OnGameOverEvent();
        game.Gm.OnGameOverEvent();
        game.Frame();
        Assert.Equal(1, Figure(game, PlayFigures.GameOvers));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_menu_shop_counts_what_it_sells()
    {
        using var game = new ShippedGame(seed: 3);
        game.Gm.globalCoins = 10_000;
        game.Tap("ShopButton");
        game.Frame(30);
        var item = game.World.FindFirst<ItemDisplay>()!.Name;
        game.Tap(item);
        game.Tap("Skin1");
        game.Frame();
        Assert.Equal((1, 1), (Figure(game, PlayFigures.ItemsBought), Figure(game, PlayFigures.SkinsBought)));
    }
}
