using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

public class WildlifeFiguresTests
{
    [Fact]
    public void The_figures_show_at_0_from_the_first_level_with_animals_and_keep_their_counts_into_the_next()
    {
        using var world = TestWorlds.New();
        world.CreateObject("Meadow").AddComponent<WildlifeFigures>();
        Assert.Equal("0", world.Report.Get(WildlifeFigures.Dives));
        WildlifeFigures.BirdDived(world);
        WildlifeFigures.FruitEaten(world);
        WildlifeFigures.FruitEaten(world);

        // The Riverside has a fox too: entering it must not wipe what the Meadow counted.
        world.CreateObject("Riverside").AddComponent<WildlifeFigures>();
        Assert.Equal(("1", "2"), (world.Report.Get(WildlifeFigures.Dives), world.Report.Get(WildlifeFigures.Eaten)));
    }
}
