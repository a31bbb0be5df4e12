/*
 * Plays the shipped game with taps, drags and frame steps, then checks the turret, camera, fruits,
 * labels and launch pad. A test builds its own Game, enters the first level through the menu
 * button and works the pointer from there. Frames are run after pointer input before results are
 * read, so the order of press, move, Frame and release is part of what is tested. The fixed seed
 * in Game keeps the runs repeatable.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped main menu and first level, played through the pointer as a person plays them.</summary>
public class OrchardPlayTests
{
    sealed class Game() : ShippedGame(seed: 3)
    {
        /// <summary>
        /// Enters through the menu's own button instead of EnterLevel, so the button's wiring is
        /// exercised too. The two frames let the scene change finish before a caller looks up level
        /// objects.
        /// </summary>
        public void EnterOrchard()
        {
            Tap("PlayButton");
            Frame(2);
        }
    }

    [Fact]
    public void The_menu_button_enters_the_orchard_with_the_game_running_and_its_HUD_bound()
    {
        using var game = new Game();
        game.EnterOrchard();

        Assert.Equal(1, game.World.ActiveSceneIndex);
        Assert.Equal(GameState.Runing, game.Gm.gameState);
        Assert.True(game.Gm.gameCoinsTXT.IsAlive() && game.Gm.gameCoinsColor.IsAlive() && game.Gm.GameCoinsADD.IsAlive());
        Assert.NotNull(game.World.Find("弹道")?.GetComponent<qel_LineRender>());
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void Holding_the_aim_pad_shows_the_path_and_turns_the_turret_and_releasing_launches_a_small_fruit()
    {
        using var game = new Game();
        game.EnterOrchard();
        // One object carries both the drawn line and the launcher, so both are looked up under the
        // same name.
        var line = game.World.Find("弹道")!.GetComponent<LineRenderer>()!;
        var launcher = game.World.Find("弹道")!.GetComponent<qel_LineRender>()!;
        var camera = game.World.FindFirst<CameraControl>()!;
        // Taken before the press and compared after the drag, to show that a drag begun on the pad
        // does not orbit the camera.
        var cameraBefore = (camera.angleX, camera.angleY);
        var pad = game.OnScreen("AimPad");

        game.Pointer.Press(pad);
        game.Frame(2);
        for (int i = 0; i < 10; i++)
        {
            game.Pointer.MoveBy(new Vector2(8, 4));
            game.Frame();
        }
        Assert.True(line.positionCount >= 2, $"the path has {line.positionCount} points");
        Assert.True(launcher.markerInstance!.ActiveSelf);
        Assert.NotEqual(Vector2.Zero, game.World.FindFirst<GunControl>()!.gunLook);
        Assert.Equal(cameraBefore, (camera.angleX, camera.angleY));

        // Read before the release, so the fruit is compared with the kind loaded while aiming,
        // whatever the launch does to the index.
        int kind = launcher.index;
        game.Pointer.Release();
        game.Frame();

        var fruit = Assert.Single(game.World.FindAll<Talvo_Fruit>());
        Assert.Equal((FruitType)kind, fruit.fruitType);
        Assert.Equal(0, line.positionCount);
        Assert.False(launcher.markerInstance.ActiveSelf);
    }

    [Fact]
    public void Two_same_fruits_on_the_table_merge_and_the_labels_show_the_score_and_the_balance()
    {
        using var game = new Game();
        game.EnterOrchard();
        Assert.Equal("BALANCE 0", game.Gm.gameCoinsColor!.text);
        var two = game.World.Templates.Get("Fruit_two")!;
        // The clones start 0.58 apart at the same height, and the 60 frames give them time to meet
        // and merge.
        game.World.Clone(two, new Vector3(-0.29f, 0.3f, 0), Quaternion.Identity);
        game.World.Clone(two, new Vector3(0.29f, 0.3f, 0), Quaternion.Identity);

        game.Frame(60);

        var fruit = Assert.Single(game.World.FindAll<Talvo_Fruit>());
        Assert.Equal(FruitType.three, fruit.fruitType);
        Assert.Equal(12f, game.Gm.gameScore);
        Assert.Equal("12", game.Gm.gameCoinsTXT!.text);
        // Score once; below it the balance, said to be the balance.
        Assert.Equal("BALANCE 12", game.Gm.gameCoinsColor!.text);
    }
    [Fact]
    public void A_tap_on_the_aim_pad_too_short_for_a_frame_launches_at_once_without_drawing_the_path()
    {
        using var game = new Game();
        game.EnterOrchard();
        var line = game.World.Find("弹道")!.GetComponent<LineRenderer>()!;
        // Keeps the peak over the frames, because a path drawn for one frame and then cleared
        // would not show in the final count.
        int mostPoints = 0;
        // No frame runs between press and release, so the first frame afterwards meets the whole
        // tap at once.
        game.Pointer.Press(game.OnScreen("AimPad"));
        game.Pointer.Release();
        for (int i = 0; i < 5; i++)
        {
            game.Frame();
            mostPoints = Math.Max(mostPoints, line.positionCount);
        }
        Assert.Single(game.World.FindAll<Talvo_Fruit>());
        Assert.Equal(0, mostPoints);
    }

    [Fact]
    public void Dragging_off_the_aim_pad_orbits_the_camera_and_leaves_the_turret_alone()
    {
        using var game = new Game();
        game.EnterOrchard();
        var camera = game.World.FindFirst<CameraControl>()!;
        var gun = game.World.FindFirst<GunControl>()!;
        float angleX = camera.angleX;
        game.Pointer.Press(new Vector2(400, 400));
        game.Frame();
        for (int i = 0; i < 10; i++)
        {
            game.Pointer.MoveBy(new Vector2(10, 0));
            game.Frame();
        }
        game.Pointer.Release();
        game.Frame();
        // Ten moves of 10 px make 100 px, and a drag to the right lowers the heading by that times
        // the sensitivity. The last argument compares to three decimals.
        Assert.Equal(angleX - 100 * camera.sensitivityX, camera.angleX, 3);
        Assert.Equal(Vector2.Zero, gun.gunLook);
        Assert.Empty(game.World.FindAll<Talvo_Fruit>());
    }

    [Fact]
    public void A_newcomers_spread_of_shots_over_the_table_sets_the_launch_pad_off_several_times()
    {
        using var game = new Game();
        game.EnterOrchard();
        // An open hint card pauses the game and takes the next tap for itself, so the first drag
        // would be lost.
        if (game.World.Ui.FindElementOnScreen("HintOk") != null) game.Tap("HintOk");
        var pad = game.OnScreen("AimPad");

        // Drags spread evenly over what a player new to the game tries: both ways, mostly upward.
        foreach (float dy in new[] { -50f, 0f, 50f, 100f })
            foreach (float dx in new[] { -140f, -70f, 0f, 70f, 140f })
            {
                // Four heights by five widths give 20 shots. A drag is split over ten frames, so
                // (-140, -50) moves by (-14, -5) a frame, and the 90 frames after the release let
                // the shot play out before the next.
                game.Pointer.Press(pad);
                game.Frame(2);
                for (int i = 0; i < 10; i++)
                {
                    game.Pointer.MoveBy(new Vector2(dx, dy) / 10);
                    game.Frame();
                }
                game.Pointer.Release();
                game.Frame(90);
            }

        // A counter that was never reported reads as 0, so the test fails on its own message and
        // not on a parse error.
        int launches = int.Parse(game.World.Report.Get("padLaunches") ?? "0");
        Assert.True(launches >= 3, $"the pad fired {launches} times");
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
