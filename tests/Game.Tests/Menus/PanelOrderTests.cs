using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>An open panel of the menu is drawn over every decoration and the fruit strip, whatever they spawn meanwhile.</summary>
public class PanelOrderTests
{
    [Theory]
    [InlineData("Settings", "Canvas/Settings/Panel")]
    [InlineData("ShopButton", "Canvas/Shop/Panel")]
    public void Nothing_decorative_draws_over_an_open_menu_panel(string opener, string panel)
    {
        using var game = new ShippedGame(seed: 1);
        game.Tap(opener);
        Run(game.World, 6f); // ornaments fall and bounce meanwhile
        var items = game.World.Ui._items;
        int first = items.FindIndex(i => i.Element.Object.Path == panel);
        Assert.True(first >= 0, $"{panel} is not drawn");
        var over = items.Skip(first).Select(i => i.Element.Object.Path)
            .Where(p => !p.StartsWith(panel) && !p.StartsWith("Canvas/Gold") && !p.StartsWith("Canvas/Settings")).Distinct().ToList();
        Assert.True(over.Count == 0, $"drawn over the panel: {string.Join(", ", over)}");
    }
}
