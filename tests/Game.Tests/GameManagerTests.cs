/*
 * Checks the manager that carries coins, items, unlocked levels and the game state across scenes.
 * Tests either take a ready manager from TestWorlds.WithManager or, when the saved values or the
 * first load matter, fill the store and load scene 0 themselves. Results are read from the
 * manager's fields, from the store and from the captured log. OnGameStart and OnGameOver belong to
 * the type and not to a world, so handlers are unsubscribed again.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// Paid coins are score * 0.03 * win bonus * ad bonus with the fraction cut off: 1000 * 0.03 *
    /// 1.5 gives 45, and 100 * 0.03 * 1.5 * 4 gives 18.
    /// </summary>
    [Theory]
    // score, win bonus, ad bonus, coins paid
    [InlineData(1000f, 1.5f, 1f, 45)]
    [InlineData(33f, 1f, 1f, 0)]      // 0.99 truncates to 0
    [InlineData(500f, 1f, 3f, 45)]
    [InlineData(100f, 1.5f, 4f, 18)]
    [InlineData(0f, 1.5f, 2f, 0)]
    public void Settlement_pays_three_percent_of_the_score_with_both_bonuses_and_resets_the_level(float score, float win, float ad, int paid)
    {
        using var world = TestWorlds.WithManager(out var gm);
        int before = gm.globalCoins;
        gm.gameScore = score;
        // The level's own coins must not leak into the payout; 77 is there to show that they are
        // merely reset.
        gm.gameCoins = 77;
        gm.ADDBonusWin = win;
        gm.ADBonus = ad;

        gm.CountCoins();

        Assert.Equal(before + paid, gm.globalCoins);
        // The fallback of -1 can't be mistaken for a saved count, so a missing key fails the
        // check.
        Assert.Equal(before + paid, world.Store.GetInt("Coins", -1));
        Assert.Equal((1f, 1f, 0f, 0f), (gm.ADBonus, gm.ADDBonusWin, gm.gameCoins, gm.gameScore));
    }

    /// <summary>
    /// Before any bonus, 1e10 pays 300,000,000, which lifts 2,000,000,000 past 2,147,483,647. The
    /// last case overflows by its payout alone, as 3 percent of 1e38 is far beyond an int even with
    /// no saved coins.
    /// </summary>
    [Theory]
    // saved coins, score: a total that would pass 2^31 stays at the largest count instead of wrapping negative
    [InlineData(2_000_000_000, 1e10f)]
    [InlineData(int.MaxValue - 10, 1000f)]
    [InlineData(0, 1e38f)]
    public void Settlement_never_wraps_the_saved_coins(int saved, float score)
    {
        using var world = TestWorlds.WithManager(out var gm);
        gm.globalCoins = saved;
        gm.gameScore = score;

        gm.CountCoins();

        Assert.Equal(int.MaxValue, gm.globalCoins);
        Assert.Equal(int.MaxValue, world.Store.GetInt("Coins", -1));
    }

    [Fact]
    public void Settlement_saves_level_and_items_and_logs_the_level()
    {
        using var world = TestWorlds.WithManager(out var gm);
        gm.canGoScene = 4;
        // Item 1 drops from five to two, so the three saved quantities differ and a mix-up of keys
        // would show. Each quantity is stored under the item's ID written as text.
        gm.AddItem(1, -3);
        using var log = world.Log.Capture();

        gm.CountCoins();

        Assert.Equal(4, world.Store.GetInt("CanGoScene", -1));
        Assert.Equal(new[] { 5, 2, 5 }, new[] { "0", "1", "2" }.Select(k => world.Store.GetInt(k, -1)));
        Assert.Contains("保存通关信息：4", log.Texts(LogLevel.Info));
    }

    [Fact]
    public void First_run_starts_with_twelve_coins_level_one_and_five_of_every_item()
    {
        var world = TestWorlds.New();
        using var _ = world;
        world.SceneSource = new CodeScenes().Add(w => new[] { TestWorlds.ManagerObject(w) });
        // The capture has to begin before the scene is loaded, since the manager logs the unlocked
        // level while it starts.
        using var log = world.Log.Capture();
        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);

        var gm = qel_GameManager._instance!;
        Assert.Equal(12, gm.globalCoins);
        Assert.Equal(1, gm.canGoScene);
        Assert.All(gm.items, e => Assert.Equal(5, e!.quantity));
        Assert.Equal(new[] { "读取通关信息：1" }, log.Texts(LogLevel.Info));
        Assert.Equal(1145, world.Time.TargetFrameRate);
    }

    [Fact]
    public void Saved_progress_is_loaded_at_start()
    {
        var world = TestWorlds.New();
        using var _ = world;
        world.Store.SetInt("Coins", 340);
        world.Store.SetInt("CanGoScene", 3);
        // Key "0" is left unset, so item 0 falls back to five, while a stored 0 or -1 is kept as
        // it is and not replaced by the default.
        world.Store.SetInt("1", 0);
        world.Store.SetInt("2", -1);
        world.SceneSource = new CodeScenes().Add(w => new[] { TestWorlds.ManagerObject(w) });
        using var log = world.Log.Capture();
        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);

        var gm = qel_GameManager._instance!;
        Assert.Equal((340, 3), (gm.globalCoins, gm.canGoScene));
        Assert.Equal(new[] { 5, 0, -1 }, gm.items.Select(e => e!.quantity));
        Assert.Contains("读取通关信息：3", log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// The loaded level is held within 1 to 5. Without the lower bound a stored 0 or -4 would leave
    /// the player with no level to open.
    /// </summary>
    [Theory]
    // stored unlocked level, level the game opens up to
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(9, 5)]
    public void A_damaged_unlocked_level_still_opens_level_one_and_nothing_past_the_last(int stored, int opened)
    {
        var world = TestWorlds.New();
        using var _ = world;
        world.Store.SetInt("CanGoScene", stored);
        world.SceneSource = new CodeScenes()
            .Add(w => new[] { TestWorlds.ManagerObject(w) })
            .Add(w => new[] { w.CreateDetached("Level") });
        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);
        Assert.Equal(opened, qel_GameManager._instance!.canGoScene);

        // The clamped value is also tried through the play button: scene 1 must really load, which
        // shows that the gate accepts the repaired number.
        var play = world.CreateObject("PlayButton").AddComponent<qel_SceneManager>();
        play.sceneIndex = 1;
        play.SceneChange();
        world.Frame(TestWorlds.Frame);
        Assert.Equal(1, world.ActiveSceneIndex);
    }

    [Fact]
    public void A_manager_that_comes_with_a_reload_of_the_menu_removes_itself_and_the_first_one_carries_on()
    {
        using var world = TestWorlds.WithManager(out var first);
        first.globalCoins = 99;
        first.gameState = GameState.Runing;

        // The reloaded scene 0 brings a second manager object. Two frames give it time to start,
        // find the first one in place and be removed.
        world.LoadScene(0);
        world.Frame(TestWorlds.Frame);
        world.Frame(TestWorlds.Frame);

        Assert.Same(first, qel_GameManager._instance);
        Assert.True(first.IsAlive());
        Assert.Single(world.FindAll<qel_GameManager>());
        Assert.Equal((99, GameState.Runing), (first.globalCoins, first.gameState));
        // Only the first copy listens to scene loads.
        Assert.Equal(1, world.SceneLoaded.Count);
    }

    [Fact]
    public void OnGameStart_is_not_raised_for_the_first_scene_and_once_for_every_later_load()
    {
        var world = TestWorlds.New();
        using var _ = world;
        world.SceneSource = new CodeScenes()
            .Add(w => new[] { TestWorlds.ManagerObject(w) })
            .Add(w => new[] { w.CreateDetached("Level") });
        // Records the active scene at each call, so the test sees both how often the event comes
        // and that the new scene is already active by then.
        var seen = new List<int>();
        Action handler = () => seen.Add(world.ActiveSceneIndex);
        qel_GameManager.OnGameStart.Subscribe(handler);

        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);
        Assert.Empty(seen);

        foreach (int scene in new[] { 1, 0, 1 })
        {
            world.LoadScene(scene);
            world.Frame(TestWorlds.Frame);
            world.Frame(TestWorlds.Frame);
        }
        Assert.Equal(new[] { 1, 0, 1 }, seen);
        qel_GameManager.OnGameStart.Unsubscribe(handler);
    }

    /// <summary>
    /// Four items start at five each; after the two changes they hold 5, 0, 5 and -1. An item
    /// counts as owned above zero, which leaves IDs 0 and 2.
    /// </summary>
    [Fact]
    public void The_item_tally_before_OnGameStart_lists_the_owned_items_in_order()
    {
        using var world = TestWorlds.WithManager(out var gm, itemCount: 4);
        gm.AddItem(1, -5);
        gm.AddItem(3, -6);
        List<int>? seenByHandler = null;
        // The list is copied inside the handler, which proves the tally is finished before the
        // event and not just by the end of the frame.
        Action handler = () => seenByHandler = gm.NeeditemIDs.ToList();
        qel_GameManager.OnGameStart.Subscribe(handler);

        world.LoadScene(1);
        world.Frame(TestWorlds.Frame);

        Assert.Equal(new[] { 0, 2 }, seenByHandler);
        qel_GameManager.OnGameStart.Unsubscribe(handler);
    }

    [Fact]
    public void Items_by_ID_act_on_the_first_matching_entry_and_ignore_unknown_IDs()
    {
        using var world = TestWorlds.WithManager(out var gm, itemCount: 2);
        // A second entry with ID 1 sits behind the first. Adding 2 must turn the first from 5 into
        // 7 and leave the 40 alone.
        var duplicate = TestWorlds.ItemEntry(gm.Object, 1);
        duplicate.quantity = 40;
        gm.items.Add(duplicate);

        gm.AddItem(7, 3);
        gm.AddItem(1, 2);
        // Quantities have no floor: 5 - 9 stays at -4.
        gm.AddItem(0, -9);

        Assert.Equal(0, gm.GetItemQuantity(7));
        Assert.Equal(7, gm.GetItemQuantity(1));
        Assert.Equal(-4, gm.GetItemQuantity(0));
        Assert.Equal(new[] { -4, 7, 40 }, gm.items.Select(e => e!.quantity));
    }

    [Fact]
    public void OnGameOverEvent_ends_the_game_and_raises_again_for_those_still_subscribed()
    {
        using var world = TestWorlds.WithManager(out var gm);
        gm.gameState = GameState.Runing;
        int once = 0, every = 0;
        // Declared before it is assigned because the lambda refers to itself. It unsubscribes
        // while the event is being raised, and the handler after it must still get that same call.
        Action onceHandler = null!;
        onceHandler = () => { once++; qel_GameManager.OnGameOver.Unsubscribe(onceHandler); };
        Action everyHandler = () => every++;
        qel_GameManager.OnGameOver.Subscribe(onceHandler);
        qel_GameManager.OnGameOver.Subscribe(everyHandler);

        gm.OnGameOverEvent();
        gm.OnGameOverEvent();

        Assert.Equal(GameState.GameOver, gm.gameState);
        Assert.Equal((1, 2), (once, every));
        qel_GameManager.OnGameOver.Unsubscribe(everyHandler);
    }
}
