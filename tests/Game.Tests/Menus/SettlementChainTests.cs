/*
 * Follows coins from a level's score to the store file through the buttons of the game-over
 * screen. Tests enter a level, win or lose it, run the screen for 3.5 s, then press a button and
 * step one frame for the scene change. Whether the button has saveData set decides if the score is
 * paid out or carried on.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public sealed class SettlementChainTests : IDisposable
{
    readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    PersistentStore OpenStore() => _folder.Open();

    int CoinsInFile() => _folder.InFile("Coins");

    /// <summary>
    /// Scores in steps of 50, so the score should be a multiple of 50: 200 takes four gains, while
    /// 120 would end at 150.
    /// </summary>
    static void LoseAfterScoring(World world, qel_GameManager gm, float score)
    {
        for (float s = 0; s < score; s += 50) Gain(gm, 50);
        Loss(gm, gm.gameCoins + 100); // the lower bar fills
        Assert.Equal(GameState.GameOver, gm.gameState);
        Run(world, 3.5f);
    }

    [Fact]
    public void A_lost_level_left_through_a_saving_button_credits_its_coins_in_the_store_file()
    {
        // The block disposes this world before the second one opens a store on the same folder.
        using (var world = StartGame(out var gm, store: OpenStore()))
        {
            int start = gm.globalCoins;
            var hud = EnterLevel(world, 1);
            LoseAfterScoring(world, gm, 200);
            // A score of 200 x 0.03 gives 6 coins.
            Assert.Equal("6", hud.GoldText.text);
            Assert.Equal(start, CoinsInFile()); // nothing is saved on the screen

            hud.ToMenu.SceneChange();
            world.Frame(Frame);

            Assert.Equal(start + 6, CoinsInFile());
            Assert.Equal(GameState.Ready, gm.gameState);
        }
        // The next run of the program starts with them.
        using var next = StartGame(out var again, store: OpenStore());
        Assert.Equal(CoinsInFile(), again.globalCoins);
    }

    [Fact]
    public void A_non_saving_button_carries_the_score_into_the_next_level_and_the_next_saving_change_pays_both()
    {
        using var world = StartGame(out var gm, store: OpenStore());
        int start = gm.globalCoins;
        var hud = EnterLevel(world, 1);
        LoseAfterScoring(world, gm, 200);

        hud.Retry.saveData = false;
        hud.Retry.SceneChange();
        world.Frame(Frame);
        Assert.Equal(200f, gm.gameScore);
        Assert.Equal(0f, gm.gameCoins);
        Assert.Equal(GameState.Runing, gm.gameState);
        Assert.Equal(start, CoinsInFile());

        var retried = Hud(world);
        Gain(gm, 100);
        Assert.Equal("300", world.Find("gameCoinsTXT (1)")!.GetComponent<TextLabel>()!.text);
        retried.ToMenu.SceneChange();
        world.Frame(Frame);

        // The carried 200 and the new 100 are paid together: 300 x 0.03 = 9.
        Assert.Equal(start + 9, CoinsInFile());
        Assert.Equal(0f, gm.gameScore);
    }

    [Fact]
    public void A_won_level_settled_with_the_bonus_saves_the_coins_and_the_unlocked_level()
    {
        using var world = StartGame(out var gm, store: OpenStore());
        int start = gm.globalCoins;
        var hud = EnterLevel(world, 1);
        for (int i = 0; i < 3; i++) Gain(gm, 100);
        Assert.Equal(2, gm.canGoScene);

        hud.Screen.Object.Transform.Find("Backdrop/Panel/Settle")!.Object.GetComponent<ScoreSettlement>()!.Settlement();
        Assert.Equal(GameState.GameOver, gm.gameState);
        Run(world, 3.5f);
        Assert.Equal("9", hud.GoldText.text); // the label leaves the win bonus out
        hud.Next.SceneChange();
        world.Frame(Frame);

        // A second store opened on the folder reads what was written to disk, not what the running
        // world holds in memory.
        var file = OpenStore();
        // The fraction is dropped, so 13.5 pays 13.
        Assert.Equal(start + 13, file.GetInt("Coins", -1)); // 300 x 1.5 x 0.03 = 13.5
        Assert.Equal(2, file.GetInt("CanGoScene", -1));
        Assert.Equal(2, world.ActiveSceneIndex);
        Assert.Equal(GameState.Runing, gm.gameState);
        Assert.Equal(1f, gm.ADDBonusWin);
    }
}
