using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The ring beside the score bar says in numbers how many full bars there are.</summary>
public class StatusCountTests
{
    [Fact]
    public void The_ring_counts_the_full_bars_up_to_three_of_three()
    {
        using var game = new ShippedGame(seed: 1);
        game.EnterLevel(1);
        var gm = game.Gm;
        var count = game.World.Find("Count")!.GetComponent<TextLabel>()!;
        var seen = new List<string> { count.text };
        for (int i = 0; i < 4; i++)
        {
            gm.gameCoins += gm.SliderControl!.maxScore;
            gm.ADDCoins();
            game.Frame();
            seen.Add(count.text);
        }
        // A fourth full bar after the win stays at 3/3.
        Assert.Equal(new[] { "0/3", "1/3", "2/3", "3/3", "3/3" }, seen);
    }
}
