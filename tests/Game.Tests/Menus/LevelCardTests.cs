/*
 * Runs the shipped game on a seeded start and reads the menu's labels by object name. One test
 * begins from a save with level 2 unlocked, steps the card forward and back, then starts the game
 * again on the same folder to see that the notice stays away. The other begins without a prepared
 * save.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The menu's level card names its level, and after a win says that a new level is open until it is stepped to once.</summary>
public class LevelCardTests
{
    static string Label(ShippedGame game, string name) => game.World.Find(name)!.GetComponent<TextLabel>()!.text;
    /// <summary>
    /// True while the world can find the badge; a badge hidden from searches reads as false.
    /// </summary>
    static bool Badge(ShippedGame game) => game.World.Find("NewBadge") != null;

    static PersistentStore WonLevelOne(StoreFolder folder)
    {
        // Flushed and then opened again, so the game starts from what reached the file.
        var store = folder.Open();
        store.SetInt("CanGoScene", 2);
        Assert.True(store.Flush());
        return folder.Open();
    }

    [Fact]
    public void After_a_win_the_card_stays_on_level_1_and_says_level_2_is_open_until_it_is_chosen_once()
    {
        using var folder = new StoreFolder();
        using (var game = new ShippedGame(seed: 1, store: WonLevelOne(folder)))
        {
            Assert.Equal("Level 1: Orchard", Label(game, "CardTitle"));
            Assert.True(Badge(game));
            Assert.Equal("Level 2 unlocked:\npress the right arrow to choose it", Label(game, "LockNote"));

            game.Tap("ArrowNext");
            // Gives the card time to finish its step before the labels are read.
            Run(game.World, 0.5f);
            Assert.Equal("Level 2: Harbour", Label(game, "CardTitle"));
            Assert.False(Badge(game));
            Assert.Equal("", Label(game, "LockNote"));

            game.Tap("ArrowPrev");
            Run(game.World, 0.5f);
            Assert.Equal("Level 1: Orchard", Label(game, "CardTitle"));
            Assert.False(Badge(game));
            Assert.Equal("", Label(game, "LockNote"));
        }
        // Read after the game is disposed of: level 2 is on file as seen.
        Assert.Equal(2, folder.InFile(SceneImageTransition.SeenKey));
        // Seen stays seen on the next start.
        using (var game = new ShippedGame(seed: 1, store: folder.Open()))
            Assert.False(Badge(game));
    }

    [Fact]
    public void A_first_run_has_nothing_new_to_say()
    {
        using var game = new ShippedGame(seed: 1);
        Assert.False(Badge(game));
        Assert.Equal("", Label(game, "LockNote"));
        Assert.Equal("Level 1: Orchard", Label(game, "CardTitle"));
    }
}
