using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The NEXT card says when an item is in use: its picture and how many are left, and the fruit again after the last.</summary>
public class NextCardItemTests
{
    [Fact]
    public void The_card_shows_the_chosen_item_with_its_count_and_the_fruit_once_the_last_is_fired()
    {
        using var game = new ShippedGame(seed: 2);
        game.EnterLevel(1);
        var gm = game.Gm;
        gm.AddItem(0, 2 - gm.GetItemQuantity(0)); // two stones
        var icon = game.World.Find("ImageUI")!.GetComponent<UiImage>()!;
        var count = game.World.Find("ItemCount")!.GetComponent<TextLabel>()!;
        var stone = game.World.Assets.Get<Sprite>("Item/Stone");
        Assert.Equal("", count.text);

        game.Tap("ItemBarToggle");
        Run(game.World, 0.4f);
        game.Tap("ItemCell0");
        Assert.Same(stone, icon.sprite);
        Assert.Equal("x 2", count.text);

        game.Tap("AimPad");
        Assert.Same(stone, icon.sprite);
        Assert.Equal("x 1", count.text);

        game.Tap("AimPad");
        Assert.Equal(0, gm.GetItemQuantity(0));
        Assert.NotSame(stone, icon.sprite);
        Assert.StartsWith("Fruit/", icon.sprite!.Name);
        Assert.Equal("", count.text);
    }
}
