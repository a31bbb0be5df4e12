/*
 * Plays the game's main loop through the pointer and the keyboard: choosing a level, scoring in
 * it, ending or leaving it, and being paid back in the menu. Tests mostly enter a level through
 * Enter, drive the score with Gain and Loss instead of real shots, then press a button or Esc and
 * check the scene, the game state and the coins. A level pays 3 percent of its score, cut down to
 * whole coins, and a settled win multiplies the score by 1.5 first. Coins are compared with the
 * amount held at the start, and in several tests with the stored value too.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped menu and levels, played through the pointer: menu, level selector, HUD, game over and back.</summary>
public class ShippedLoopTests
{
    sealed class Shipped() : ShippedGame(seed: 5)
    {
        public SoundManager Sound => SoundManager.Instance!;
        /// <summary>
        /// Hands the waiting to the shared Run, so the time passes in the game's world and not on
        /// the clock.
        /// </summary>
        public void Seconds(float s) => Run(World, s);

        public SceneImageTransition Selector => World.Find("PlayButton")!.GetComponent<SceneImageTransition>()!;
        public Sprite? PlayPicture => World.Find("PlayButton")!.GetComponent<UiImage>()!.sprite;
        public Sprite Sprite(string name) => World.Assets.Get<Sprite>(name);

        /// <summary>
        /// Puts the level number on the play button directly, so the selector's page and the locks
        /// it shows do not matter here.
        /// </summary>
        public void Enter(int level)
        {
            World.Find("PlayButton")!.GetComponent<qel_SceneManager>()!.sceneIndex = level;
            Tap("PlayButton");
            Frame(2);
            Assert.Equal(level, World.ActiveSceneIndex);
        }
    }

    [Fact]
    public void The_next_level_button_is_greyed_while_that_level_is_locked()
    {
        using var game = new Shipped();
        game.Enter(1);
        // Ends the game directly, with no score, so level 2 stays locked; the four seconds let the
        // results screen come up.
        game.Gm.OnGameOverEvent();
        game.Seconds(4);
        var next = game.World.Find("NextButton")!.GetComponent<Button>()!;
        Assert.False(next.interactable);
        // Unlocks level 2 while the results are showing; the button has to follow on the next
        // frame.
        game.Gm.canGoScene = 2;
        game.Frame();
        Assert.True(next.interactable);
    }

    [Fact]
    public void The_menu_sound_manager_has_a_clip_in_every_slot_and_plays_the_menu_music()
    {
        using var game = new Shipped();
        var sm = game.Sound;
        // The array may grow, but a null in any slot fails.
        Assert.True(sm.buttonClip.Length >= 5 && sm.buttonClip.All(c => c != null));
        Assert.True(sm.callAudioSource.Length >= 13 && sm.callAudioSource.All(c => c != null));
        Assert.Equal(5, sm.sceneMusic.Count(c => c != null));
        Assert.Equal(5, sm.sceneBackgroundMusic.Count(c => c != null));
        Assert.NotNull(sm.mergeClip);
        Assert.Same(sm.scene0Music, sm.musicSource!.PlayingClip);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_menu_sky_turns_and_its_ornaments_rest_where_they_were_laid_out_until_tapped()
    {
        using var game = new Shipped();
        var sky = game.World.Rendering.SkyMaterial!;
        game.Seconds(1f);
        // The range is wide because it only has to show that the sky turns, at roughly the right
        // pace.
        Assert.InRange(sky.GetFloat("_Rotation"), 3f, 9f);

        var ornament = game.World.Find("Ornament0")!;
        var rest = ornament.Transform.Position;
        // An ornament near the corner would mean the layout had not placed it, and the rest check
        // below would then prove little.
        Assert.True(rest.X > 10 && rest.Y > 10, $"ornament at {rest}");
        game.Seconds(1f);
        Assert.Equal(rest, ornament.Transform.Position);

        game.Tap("Ornament0");
        Assert.True(ornament.Transform.Position.Y > rest.Y);
        // Up against the "Player" ceiling, back down, and gone at the untagged floor.
        game.Seconds(0.3f);
        Assert.True(ornament.IsAlive());
        game.Seconds(4f);
        Assert.False(ornament.IsAlive());
    }

    [Fact]
    public void The_selector_steps_through_the_unlocked_levels_to_a_locked_page_and_plays_the_chosen_level()
    {
        using var game = new Shipped();
        // With three levels open, the pages run Orchard, Harbour, Highway and then the locked
        // page, so three steps reach it.
        game.Gm.canGoScene = 3;
        Assert.Same(game.Sprite("Level/Orchard"), game.PlayPicture);

        game.Tap("ArrowNext");
        game.Seconds(0.4f);
        Assert.Same(game.Sprite("Level/Harbour"), game.PlayPicture);
        game.Tap("ArrowNext");
        game.Seconds(0.4f);
        game.Tap("ArrowNext");
        // Looked up before the wait, so the picture has to change at the start of the slide and
        // not at its end.
        Assert.Same(game.Sprite("Level/Locked"), game.PlayPicture);
        game.Seconds(0.4f);

        game.Tap("PlayButton"); // disabled on the closing page
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);

        // One step back from the locked page is level 3, the last open one, and the play button
        // works again.
        game.Tap("ArrowPrev");
        game.Seconds(0.4f);
        Assert.Same(game.Sprite("Level/Highway"), game.PlayPicture);
        game.Tap("PlayButton");
        game.Frame(2);
        Assert.Equal(3, game.World.ActiveSceneIndex);
        Assert.Equal(GameState.Runing, game.Gm.gameState);
    }

    [Fact]
    public void With_every_level_open_the_closing_page_has_its_own_picture()
    {
        using var game = new Shipped();
        game.Gm.canGoScene = 5;
        // Starting on level 1, four steps reach level 5 and the fifth reaches the closing page.
        for (int i = 0; i < 5; i++)
        {
            game.Tap("ArrowNext");
            game.Seconds(0.4f);
        }
        Assert.Same(game.Sprite("Level/AllOpen"), game.PlayPicture);
        Assert.NotSame(game.Sprite("Level/Locked"), game.PlayPicture);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_level_has_the_HUD_the_boundaries_its_music_and_its_ambience(int level)
    {
        using var game = new Shipped();
        game.Gm.canGoScene = 5;
        game.Enter(level);
        var w = game.World;

        Assert.True(game.Gm.SliderControl.IsAlive() && game.Gm.gameCoinsTXT.IsAlive() && game.Gm.gameCoinsColor.IsAlive() && game.Gm.GameCoinsADD.IsAlive());
        Assert.True(w.FindAll<edge>().Count >= 5);
        Assert.Single(w.FindAll<edgeUP>());
        Assert.Single(w.FindAll<GameOverUI>());
        Assert.NotNull(w.Find("弹道"));
        // The music may be any clip of the set, but the ambience belongs to the level: level 1
        // uses entry 0.
        Assert.Contains(game.Sound.musicSource!.PlayingClip, game.Sound.sceneMusic);
        Assert.Same(game.Sound.sceneBackgroundMusic[level - 1], game.Sound.backgroundMusic!.PlayingClip);
        // The bar sits across the top of the screen, where its layout put it, under its 2D body.
        game.Seconds(0.5f);
        var bar = game.Gm.SliderControl.Transform.Position;
        // Screen y grows upwards, so the bar must lie in the top 15 percent, within two pixels of
        // the middle.
        Assert.True(bar.Y > w.ScreenSize.Y * 0.85f && MathF.Abs(bar.X - w.ScreenSize.X / 2) < 2, $"bar at {bar}");
        Assert.Equal(0, w.Log.ErrorCount);
    }

    [Fact]
    public void A_lost_orchard_shows_the_screen_and_the_menu_button_pays_its_coins_and_returns()
    {
        using var game = new Shipped();
        int start = game.Gm.globalCoins;
        game.Enter(1);
        var gm = game.Gm;
        // The gains add up to 110 points, and 3 percent of that is 3.3, paid as 3 coins. The loss
        // of 400 then ends the game without lowering the score shown.
        Gain(gm, 50);
        Gain(gm, 60);
        Loss(gm, 400);
        Assert.Equal(GameState.GameOver, gm.gameState);
        Assert.True(game.World.Find("PhyFrame")!.ActiveSelf);

        // The results screen needs this time to come in and reach full size before its texts and
        // scale are checked.
        game.Seconds(3.6f);
        var screen = game.World.FindFirst<GameOverUI>()!;
        Assert.Equal("110", screen.ScoreText!.text);
        Assert.Equal("3", screen.GoldText!.text);
        Assert.Equal("Game over", screen.TitleText!.text);
        Assert.Equal("Game over", screen.FrameText!.text);
        Assert.Equal(Vector3.One, screen.OverCanvas!.Transform.LocalScale);

        game.Tap("MenuButton");
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(GameState.Ready, gm.gameState);
        Assert.Equal(start + 3, gm.globalCoins);
        // The payout must be in the store too, not just in memory.
        Assert.Equal(start + 3, game.World.Store.GetInt("Coins", -1));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void A_won_orchard_settled_from_the_ask_window_pays_the_bonus_and_the_next_button_opens_level_two()
    {
        using var game = new Shipped();
        int start = game.Gm.globalCoins;
        game.Enter(1);
        var gm = game.Gm;
        // Three gains of 100 fill the bar three times, which wins the level and unlocks level 2.
        for (int i = 0; i < 3; i++) Gain(gm, 100);
        Assert.Equal(2, gm.canGoScene);
        Assert.True(game.World.Find("WinEmblem")!.ActiveSelf);

        // The question opens by itself on the third full bar; settling closes it.
        game.Seconds(0.3f);
        var ask = game.World.Find("AskWindow")!;
        Assert.True(ask.ActiveSelf);
        game.Tap("SettleButton");
        Assert.Equal(GameState.GameOver, gm.gameState);
        // The bonus comes from settling. Leaving without it pays the plain score, as the Esc test
        // further down shows.
        Assert.Equal(1.5f, gm.ADDBonusWin);
        game.Frame();
        Assert.False(ask.ActiveSelf);
        game.Seconds(3.6f);
        var screen = game.World.FindFirst<GameOverUI>()!;
        Assert.Equal("Level complete", screen.TitleText!.text);
        // 300 x 1.5 x 0.03 is 13.5, cut down to 13. The screen has to show the same amount the
        // button pays.
        Assert.Equal("13", screen.GoldText!.text); // what the next button then pays
        game.Tap("NextButton");
        game.Frame(2);

        Assert.Equal(2, game.World.ActiveSceneIndex);
        Assert.Equal(start + 13, gm.globalCoins); // 300 x 1.5 x 0.03
        Assert.Equal(2, game.World.Store.GetInt("CanGoScene", -1));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void A_drag_that_starts_on_the_open_question_leaves_the_camera_and_one_on_the_table_turns_it()
    {
        using var game = new Shipped();
        game.Enter(1);
        for (int i = 0; i < 3; i++) Gain(game.Gm, 100);
        game.Seconds(1f);
        var camera = game.World.FindFirst<CameraControl>()!;
        var gun = game.World.FindFirst<GunControl>()!;
        var ask = game.World.Find("AskWindow")!;
        Assert.True(ask.ActiveSelf);

        // Ten small moves with a frame each, since a drag turns the camera step by step from the
        // pointer's movement.
        void Drag(Vector2 from)
        {
            game.Pointer.Press(from);
            game.Frame();
            for (int i = 0; i < 10; i++) { game.Pointer.MoveBy(new Vector2(20, 6)); game.Frame(); }
            game.Pointer.Release();
            game.Frame();
        }

        var before = (camera.angleX, camera.angleY, camera.Y);
        Drag(game.OnScreen("AskWindow"));
        Assert.Equal(before, (camera.angleX, camera.angleY, camera.Y));
        // Neither the camera nor the gun may take up a drag that began on the window.
        Assert.Equal(Vector2.Zero, gun.gunLook);

        game.Tap("KeepButton");
        game.Frame();
        Assert.False(ask.ActiveSelf);
        // The same drag from the middle of the screen, with the window closed, must turn the
        // camera; this shows that the first drag was long enough to count.
        Drag(game.World.ScreenSize / 2);
        Assert.NotEqual(before.angleX, camera.angleX);
    }

    [Fact]
    public void The_goal_line_goes_with_the_first_launch_and_the_home_button_leaves_paying_the_score()
    {
        using var game = new Shipped();
        int start = game.Gm.globalCoins;
        game.Enter(1);
        var goal = game.World.Find("GoalHint")!;
        Assert.True(goal.ActiveInHierarchy);
        // The hint must not time out by itself; it waits for the first launch.
        game.Seconds(2f);
        Assert.True(goal.ActiveInHierarchy);

        game.Tap("AimPad");
        game.Frame();
        Assert.False(goal.ActiveSelf);

        Gain(game.Gm, 100);
        // 100 points pay 3 coins, without the game having ended first.
        game.Tap("HomeButton");
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(start + 3, game.Gm.globalCoins);
        Assert.Equal(start + 3, game.World.Store.GetInt("Coins", -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // on the results screen after a loss
    public void Closing_the_game_in_a_level_pays_its_score_as_leaving_to_the_menu_does(bool lost)
    {
        using var game = new Shipped();
        int start = game.Gm.globalCoins;
        game.Enter(1);
        Gain(game.Gm, 110);
        // On the results screen the score is still unpaid, so closing there has to pay it as well.
        if (lost) { Loss(game.Gm, 400); game.Seconds(3.6f); }

        game.World.Quit();
        // A second Quit must not pay again: 110 points give 3 coins once.
        game.World.Quit();
        Assert.Equal(start + 3, game.Gm.globalCoins);
        Assert.Equal(start + 3, game.World.Store.GetInt("Coins", -1));
    }

    [Fact]
    public void Past_the_last_open_level_the_selector_says_it_is_locked_and_how_to_open_it()
    {
        using var game = new Shipped();
        var note = game.World.Find("LockNote")!.GetComponent<TextLabel>()!;
        var label = game.World.Find("PlayButton")!.Transform.Find("Label")!.Object.GetComponent<TextLabel>()!;
        Assert.Equal(("", "PLAY"), (note.text, label.text));

        game.Tap("ArrowNext");
        game.Seconds(0.5f);
        // The page gives the reason and the way to open the level, and the button cannot be
        // pressed.
        Assert.Equal(("Level 2 is locked:\nwin level 1 to open it", "LOCKED"), (note.text, label.text));
        Assert.False(game.World.Find("PlayButton")!.GetComponent<Button>()!.interactable);

        game.Tap("ArrowPrev");
        game.Seconds(0.5f);
        Assert.Equal(("", "PLAY"), (note.text, label.text));
    }

    [Fact]
    public void Esc_closes_the_open_settings_panel_first_and_then_leaves_the_level_for_the_menu_paying_its_score()
    {
        using var game = new Shipped();
        int start = game.Gm.globalCoins;
        game.Enter(1);
        Gain(game.Gm, 70);
        game.Tap("Settings");
        game.Frame();
        Assert.True(game.World.FindFirst<AudioButton>()!.IsExpand);

        // With the panel open, Esc closes it and stays in the level; the same key leaves once
        // nothing is open.
        game.Pointer.PressKey(Key.Escape);
        game.Frame(2);
        Assert.Equal(1, game.World.ActiveSceneIndex);
        Assert.False(game.World.FindFirst<AudioButton>()!.IsExpand);

        game.Pointer.PressKey(Key.Escape);
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        // 70 x 0.03 is 2.1, paid as 2 coins.
        Assert.Equal(start + 2, game.Gm.globalCoins);

        // In the menu, Esc with nothing open does nothing.
        game.Pointer.PressKey(Key.Escape);
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void Esc_on_the_settle_question_answers_play_on_and_only_the_next_Esc_leaves_the_level()
    {
        // Found in play: Esc closes every other panel, but on this question it left the level at once, so a
        // player waving the question away lost the 1.5 x bonus and the payout for the fruits left on the table.
        using var game = new Shipped();
        int start = game.Gm.globalCoins;
        game.Enter(1);
        var gm = game.Gm;
        for (int i = 0; i < 3; i++) Gain(gm, 100);
        game.Seconds(0.3f);
        var ask = game.World.Find("AskWindow")!;
        Assert.True(ask.ActiveSelf);
        // The game is paused while the question is open, so waving it away must also let the game
        // run on.
        Assert.True(game.World.Pause.IsPaused);

        game.Pointer.PressKey(Key.Escape);
        game.Seconds(1f);
        Assert.Equal(1, game.World.ActiveSceneIndex);
        Assert.False(ask.ActiveSelf);
        Assert.False(game.World.Pause.IsPaused);
        Assert.Equal(GameState.Runing, gm.gameState);
        // Nothing is paid yet, because Esc here means playing on and the score stays in the level.
        Assert.Equal(start, gm.globalCoins);

        // The ring brings the question back, as after "Play on".
        game.Tap("GameStatus");
        game.Seconds(0.5f);
        Assert.True(ask.ActiveSelf);
        game.Pointer.PressKey(Key.Escape);
        game.Seconds(1f);
        Assert.False(ask.ActiveSelf);

        // With the question closed, Esc has nothing left to close and leaves for the menu.
        game.Pointer.PressKey(Key.Escape);
        game.Frame(2);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        Assert.Equal(start + 9, gm.globalCoins);   // 300 x 0.03, no win bonus: it was not settled
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
