/*
 * Tests two ways into a level: a button's SceneChange, which refuses a target above canGoScene,
 * and qel_SceneManager.Enter, which opens a locked one. Both tests start in level 1 with a score
 * of 100, so the score or the coins tell whether the game left behind was settled.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class LockedLevelTests
{
    [Theory]
    // unlocked, target, loads?
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, true)]
    public void A_scene_button_never_opens_a_level_above_the_highest_unlocked(int unlocked, int target, bool loads)
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world, 1);
        gm.canGoScene = unlocked;
        gm.gameScore = 100;
        // The target picks the button: 0 is the menu, 1 a retry and 2 the next level.
        var button = target == 0 ? hud.ToMenu : target == 1 ? hud.Retry : hud.Next;

        button.SceneChange();
        world.Frame(Frame);

        Assert.Equal(loads ? target : 1, world.ActiveSceneIndex);
        Assert.Equal(loads ? 0f : 100f, gm.gameScore); // a refused press settles nothing
    }

    [Theory]
    // save data?, coins after the game left
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Entering_by_number_opens_a_locked_level_in_play_and_settles_only_when_asked(bool saveData, int coins)
    {
        using var world = StartGame(out var gm);
        EnterLevel(world, 1);
        gm.canGoScene = 1;
        gm.gameScore = 100;
        // Comparing the difference keeps the test independent of the starting balance; the 100
        // points settle to 3 coins.
        long before = gm.globalCoins;

        qel_SceneManager.Enter(world, 3, saveData);
        world.Frame(Frame);

        Assert.Equal(3, world.ActiveSceneIndex);
        Assert.Equal(GameState.Runing, gm.gameState);
        Assert.Equal(1, gm.canGoScene); // opened, not unlocked
        Assert.Equal(coins, gm.globalCoins - before);
    }
}
