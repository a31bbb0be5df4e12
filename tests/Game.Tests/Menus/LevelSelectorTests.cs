/*
 * Tests the menu's level picker and the scene buttons inside levels. The first half builds a play
 * button whose picture, scene index and interactable flag follow the forward and back arrows,
 * limited by the highest unlocked level. The second half enters real levels and checks what a
 * scene change does to the game state, score and coins. StartGame has to come first in a test,
 * since the helpers write to the manager instance it provides.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class LevelSelectorTests
{
    /// <summary>
    /// Level n has its picture at index n - 1. Tests compare the sprites by reference, so sharing
    /// one set between them is enough.
    /// </summary>
    static readonly Sprite[] Levels = Enumerable.Range(1, 5).Select(i => Pic("level" + i)).ToArray();
    /// <summary>
    /// Either locked picture may come up, so tests ask whether the shown one is in this set.
    /// </summary>
    static readonly Sprite[] Locked = { Pic("lockedA"), Pic("lockedB") };
    static readonly Sprite End = Pic("end");

    sealed class Selector
    {
        public required SceneImageTransition Pages;
        public required qel_SceneManager Scene;
        public required Button Play;
        public required UiImage Image;
        public Sprite? Shown => Image.sprite;
    }

    /// <summary>
    /// Sets the unlocked limit and the pictures before Bring, so the selector starts with both in
    /// place, then runs a frame so that the first picture is showing.
    /// </summary>
    static Selector MakeSelector(World world, int canGoScene)
    {
        qel_GameManager._instance!.canGoScene = canGoScene;
        var obj = world.CreateDetached("PlayButton");
        var image = obj.AddComponent<UiImage>();
        var play = obj.AddComponent<Button>();
        var scene = obj.AddComponent<qel_SceneManager>();
        var pages = obj.AddComponent<SceneImageTransition>();
        pages.sprites = Levels;
        pages.unLockSprites = Locked;
        pages.SpritesEnd = End;
        world.Bring(obj);
        world.Frame(Frame);
        return new Selector { Pages = pages, Scene = scene, Play = play, Image = image };
    }

    /// <summary>
    /// For steps whose outcome is read after the change. Tests that look at the picture right after
    /// an arrow call the arrow directly.
    /// </summary>
    static void Press(World world, Action arrow)
    {
        arrow();
        Run(world, 0.35f); // past the arrow guard and the picture change
    }

    [Fact]
    public void On_a_fresh_install_forward_shows_a_locked_page_and_back_returns_to_level_one_at_once()
    {
        using var world = StartGame(out _);
        var s = MakeSelector(world, 1);
        Assert.Same(Levels[0], s.Shown);

        s.Pages.AddSceneIndex();
        Assert.Contains(s.Shown, Locked);
        Assert.False(s.Play.interactable);
        Assert.True(s.Pages.IsOver);
        // The locked page is not a level, so the scene index stays at 1 while the play button is
        // switched off.
        Assert.Equal(1, s.Scene.sceneIndex);

        // Lets the arrow guard run out; a back press before that could be ignored. No wait follows
        // the press, as the return to level one is immediate.
        Run(world, 0.35f);
        s.Pages.SubSceneIndex();
        Assert.Same(Levels[0], s.Shown);
        Assert.True(s.Play.interactable);
    }

    [Fact]
    public void With_three_unlocked_forward_visits_two_and_three_then_the_closing_page_and_back_returns_to_three()
    {
        using var world = StartGame(out _);
        var s = MakeSelector(world, 3);
        using var log = world.Log.Capture();

        Press(world, s.Pages.AddSceneIndex);
        Assert.Same(Levels[1], s.Shown);
        Press(world, s.Pages.AddSceneIndex);
        Assert.Same(Levels[2], s.Shown);
        Press(world, s.Pages.AddSceneIndex);
        Assert.Contains(s.Shown, Locked);
        Assert.False(s.Play.interactable);
        Assert.Equal(3, s.Scene.sceneIndex);

        s.Pages.SubSceneIndex();
        Assert.Contains(s.Shown, Locked); // the picture changes 0.3 s later
        Run(world, 0.35f);
        Assert.Same(Levels[2], s.Shown);
        Assert.Equal(3, s.Scene.sceneIndex);
        Assert.True(s.Play.interactable);
        // The picture index is the scene index less one. Four presses leave three pairs of lines,
        // and the last pair repeats level 3 because the closing page does not change the scene
        // index.
        Assert.Equal(new[] { "sceneIndex:2", "sceneImageIndex1", "sceneIndex:3", "sceneImageIndex2", "sceneIndex:3", "sceneImageIndex2" },
            log.Texts(LogLevel.Info));
    }

    [Fact]
    public void With_every_level_unlocked_the_closing_page_shows_the_end_picture()
    {
        using var world = StartGame(out _);
        var s = MakeSelector(world, 5);
        // Four presses lead from level 1 to level 5; the fifth goes beyond the last level to the
        // closing page.
        for (int i = 0; i < 4; i++) Press(world, s.Pages.AddSceneIndex);
        Assert.Same(Levels[4], s.Shown);
        Press(world, s.Pages.AddSceneIndex);
        Assert.Same(End, s.Shown);
        Assert.Equal(5, s.Scene.sceneIndex);
    }

    [Fact]
    public void Two_forward_presses_a_tenth_apart_advance_one_level()
    {
        using var world = StartGame(out _);
        // With four levels unlocked there is room for a second step, so only the guard between
        // presses can hold the index at 2.
        var s = MakeSelector(world, 4);
        s.Pages.AddSceneIndex();
        Run(world, 0.1f);
        s.Pages.AddSceneIndex();
        Run(world, 0.35f);
        Assert.Equal(2, s.Scene.sceneIndex);
        Assert.Same(Levels[1], s.Shown);
    }

    [Fact]
    public void A_level_unlocked_while_the_menu_is_open_is_reachable_on_the_next_forward_press()
    {
        using var world = StartGame(out var gm);
        var s = MakeSelector(world, 1);
        // Raised after the selector was built: the limit must be read at the press, not remembered
        // from the start.
        gm.canGoScene = 2;
        Press(world, s.Pages.AddSceneIndex);
        Assert.Equal(2, s.Scene.sceneIndex);
    }

    [Fact]
    public void Changing_scene_sets_the_state_for_the_target_and_rebinds_the_level_HUD()
    {
        using var world = StartGame(out var gm);
        Assert.Equal(GameState.Ready, gm.gameState);
        var hud = EnterLevel(world, 2);
        Assert.Equal(GameState.Runing, gm.gameState);
        Assert.Same(hud.Bar, gm.SliderControl);
        Assert.Same(world.Find("gameCoinsTXT (1)")!.GetComponent<TextLabel>(), gm.gameCoinsTXT);

        gm.gameCoins = 40;
        // Leaving for the menu puts the state back to Ready and clears the coins collected in the
        // level.
        hud.ToMenu.SceneChange();
        world.Frame(Frame);
        Assert.Equal(GameState.Ready, gm.gameState);
        Assert.Equal(0f, gm.gameCoins);
    }

    [Fact]
    public void A_scene_change_to_a_scene_that_does_not_exist_subscribes_nothing()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world, 1);
        gm.gameScore = 100;
        using var log = world.Log.Capture();
        hud.Next.sceneIndex = 9;

        hud.Next.SceneChange();
        world.Frame(Frame);
        // The failed load must not leave the button waiting, or it would settle at the next load
        // that succeeds.
        Assert.False(hud.Next.IsWaitingForLoad);
        Assert.Single(log.Texts(LogLevel.Error));

        // A later load by another button settles once, by that button's rules.
        hud.Retry.saveData = false;
        hud.Retry.SceneChange();
        world.Frame(Frame);
        // Retry with saveData off keeps the score. A subscription left over from the failed press
        // would have settled it as well, and the 100 would be gone.
        Assert.Equal(100f, gm.gameScore);
    }

    [Fact]
    public void Pressing_a_scene_button_twice_before_the_load_settles_once()
    {
        using var world = StartGame(out var gm);
        var hud = EnterLevel(world, 1);
        gm.gameScore = 1000;
        int before = gm.globalCoins;
        hud.ToMenu.SceneChange();
        hud.ToMenu.SceneChange();
        world.Frame(Frame);
        // A score of 1000 pays 30 coins when settled once; a second settlement of the same score
        // would show as a larger gain.
        Assert.Equal(before + 30, gm.globalCoins);
        Assert.Equal(0, world.SceneLoaded.Count - 2); // the two managers only
    }
}
