/*
 * Drives whole levels and the menu through DesktopControls with scripted keys, pointer and
 * gamepad, then checks what the game did: shots fired, turret angles, the active scene, focus and
 * saved settings. Each test makes its own Desk, which starts a headless host on a fresh store.
 * Input is set first and takes effect only when frames are run, so each step is a change of input
 * followed by Frames.
 */
using System.Numerics;
using FruitVolley.App;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App.Tests;

/// <summary>Keyboard and gamepad play through the shipped game, fed by script as the window would feed it.</summary>
/// <remarks>The game's managers and class events are one per process, so no other test runs the game meanwhile.</remarks>
[Collection("scene singletons")]
public class DesktopControlsTests
{
    /// <summary>
    /// One running game with its scripted input and temporary store. Tests hold it in a using
    /// declaration, so the host and folder go away before the next test starts.
    /// </summary>
    sealed class Desk : IDisposable
    {
        readonly string _store = Directory.CreateTempSubdirectory("fv-desk-").FullName;
        public readonly ScriptedInput Keys = new();
        public readonly GameHost Host;
        public World World => Host.World;
        public int Shots;

        public Desk(int scene, bool hintsSeen = true)
        {
            // Class events are static and outlive a world, so handlers left by an earlier test are
            // dropped before this host is created.
            ClassEvents.ClearAll(GameAssembly.Assembly);
            // These tests play the level, not its first-entry hint card.
            if (hintsSeen)
            {
                // The flags must be on disk before the host starts: LevelHint reads them when it
                // starts, and an unseen level opens its card and holds the pause, which would stop
                // the play these tests need.
                var store = PersistentStore.Open(_store, new Logger());
                for (int level = 1; level <= qel_GameManager.LevelCount; level++) store.SetInt(LevelHint.SeenKey(level), 1);
                Assert.True(store.Flush());
            }
            var options = AppOptions.Parse(["--headless", "--seed", "3", "--store", _store, "--scene", scene.ToString()], out _)!;
            Host = GameHost.Create(options);
            // Set before Start, so the scripted keys are the input from the first frame on.
            World.InputSource = new DesktopControls(Keys);
            Assert.Null(Host.Start());
            qel_LineRender.OnShoot.Subscribe(() => Shots++);
            // Gives the scene a few frames to settle before its index is checked and the test
            // takes over.
            Frames(3);
            Assert.Equal(scene, World.ActiveSceneIndex);
        }

        public void Frames(int n) => TestFrames.Run(World, n);

        public void Dispose()
        {
            Host.Dispose();
            // The host is disposed first. A folder that still cannot be deleted is left behind
            // rather than failing a test that has passed.
            try { Directory.Delete(_store, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looked up anew on each call, and it expects the scene to have a GunControl.
    /// </summary>
    static GunControl Gun(World w) => w.FindFirst<GunControl>()!;

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    public void A_held_aim_key_turns_the_turret_as_a_sideways_drag_would_and_letting_go_fires_one_fruit(Key key, int side)
    {
        using var desk = new Desk(1);
        // The aim key goes down first and stays down while the turret turns; Lock reads 1 during
        // that hold and 0 after the release.
        desk.Keys.HoldKey(Key.Space);
        desk.Frames(2);
        Assert.Equal(1, Gun(desk.World).Lock);
        desk.Keys.HoldKey(key);
        desk.Frames(30);
        desk.Keys.ReleaseKey(key);
        float yaw = Gun(desk.World).gunLook.X;
        // Only the direction is checked, so the turning speed can be tuned without breaking the
        // test.
        Assert.Equal(side, MathF.Sign(yaw));
        Assert.Equal(0, desk.Shots);

        desk.Keys.ReleaseKey(Key.Space);
        desk.Frames(2);
        Assert.Equal(1, desk.Shots);
        Assert.Equal(0, Gun(desk.World).Lock);
        // Half a second more at 60 frames a second, to show that one release fires one fruit and
        // does not repeat.
        desk.Frames(30);
        Assert.Equal(1, desk.Shots);
    }

    [Fact]
    public void The_gamepad_aims_with_the_left_stick_while_the_trigger_is_held()
    {
        using var desk = new Desk(1);
        // The trigger is pulled with the stick centred first, as the aim key is pressed before the
        // turn key in the keyboard test.
        desk.Keys.SetGamepad(Vector2.Zero, Vector2.Zero, 1f);
        desk.Frames(2);
        desk.Keys.SetGamepad(new Vector2(0, 1), Vector2.Zero, 1f);
        desk.Frames(20);
        Assert.True(Gun(desk.World).gunLook.Y > 0, "pushing the stick up raises the launcher");
        desk.Keys.SetGamepad(Vector2.Zero, Vector2.Zero, 0f);
        desk.Frames(2);
        Assert.Equal(1, desk.Shots);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadBack)]
    public void The_back_key_leaves_a_level_for_the_menu(Key key)
    {
        using var desk = new Desk(1);
        desk.Keys.PressKey(key);
        desk.Frames(3);
        Assert.Equal(0, desk.World.ActiveSceneIndex);
    }

    /// <summary>
    /// The same key does two things in order. The first press is used up by the card, which closes
    /// and releases the pause while the scene stays 1; only the second press reaches the level and
    /// loads scene 0.
    /// </summary>
    [Fact]
    public void On_a_first_entry_the_back_key_closes_the_hint_card_and_only_then_leaves()
    {
        using var desk = new Desk(1, hintsSeen: false);
        var hint = desk.World.FindFirst<LevelHint>()!;
        Assert.True(hint.IsOpen);
        Assert.True(desk.World.Pause.IsPaused);
        desk.Keys.PressKey(Key.Escape);
        desk.Frames(3);
        Assert.Equal((1, false, false), (desk.World.ActiveSceneIndex, hint.IsOpen, desk.World.Pause.IsPaused));
        desk.Keys.PressKey(Key.Escape);
        desk.Frames(3);
        Assert.Equal(0, desk.World.ActiveSceneIndex);
    }

    [Fact]
    public void Rebound_aim_keys_aim_and_fire_and_the_keys_they_replaced_do_nothing()
    {
        using var desk = new Desk(1);
        // Bound on the running world, so the change has to work at once, without a restart or a
        // reload of the scene.
        var keys = desk.World.Settings.Keys;
        Assert.Equal(BindResult.Bound, keys.Bind(KeyAction.Aim, Key.RightControl, out _));
        Assert.Equal(BindResult.Bound, keys.Bind(KeyAction.AimRight, Key.L, out _));

        // The old keys: Space starts no aim, D turns nothing.
        desk.Keys.HoldKey(Key.Space);
        desk.Keys.HoldKey(Key.D);
        desk.Frames(20);
        desk.Keys.ReleaseKey(Key.Space);
        desk.Keys.ReleaseKey(Key.D);
        desk.Frames(2);
        // The yaw must be exactly 0: with Space and D both unbound, 20 frames of holding them may
        // not move the turret at all.
        Assert.Equal((0, 0f), (desk.Shots, Gun(desk.World).gunLook.X));

        desk.Keys.HoldKey(Key.RightControl);
        desk.Frames(2);
        Assert.Equal(1, Gun(desk.World).Lock);
        desk.Keys.HoldKey(Key.L);
        desk.Frames(30);
        desk.Keys.ReleaseKey(Key.L);
        Assert.True(Gun(desk.World).gunLook.X > 0, "the rebound right key turns right");
        desk.Keys.ReleaseKey(Key.RightControl);
        desk.Frames(2);
        Assert.Equal(1, desk.Shots);
    }

    /// <summary>
    /// Checks both halves: the old key must stop working as well as the new one start, or a rebound
    /// key would leave two ways out of the level.
    /// </summary>
    [Fact]
    public void A_rebound_back_key_leaves_the_level_and_esc_no_longer_does()
    {
        using var desk = new Desk(1);
        Assert.Equal(BindResult.Bound, desk.World.Settings.Keys.Bind(KeyAction.Back, Key.Backspace, out _));
        desk.Keys.PressKey(Key.Escape);
        desk.Frames(3);
        Assert.Equal(1, desk.World.ActiveSceneIndex);
        desk.Keys.PressKey(Key.Backspace);
        desk.Frames(3);
        Assert.Equal(0, desk.World.ActiveSceneIndex);
    }

    [Fact]
    public void While_the_settings_wait_for_a_key_no_key_acts_but_the_key_is_seen_as_typed()
    {
        using var desk = new Desk(1);
        // While this is set, key presses go only to the typed list, so Esc can be chosen as a
        // binding without also leaving the level.
        desk.World.Settings.Keys.Capturing = true;
        desk.Keys.PressKey(Key.Escape);
        // A single frame, because the typed list is checked for the frame in which the key went
        // down; the later frames show that the press was not merely delayed.
        desk.World.Frame(1f / 60f);
        Assert.Contains(Key.Escape, desk.World.Input.KeysTyped);
        Assert.False(desk.World.Input.KeyPressed(Key.Escape));
        desk.Frames(3);
        Assert.Equal(1, desk.World.ActiveSceneIndex);
    }

    [Fact]
    public void Q_and_E_orbit_the_camera_without_firing()
    {
        using var desk = new Desk(1);
        var camera = desk.World.Find("Main Camera")!.Transform;
        var before = camera.Position;
        desk.Keys.HoldKey(Key.E);
        desk.Frames(30);
        desk.Keys.ReleaseKey(Key.E);
        desk.Frames(2);
        // A distance rather than a direction, large enough that tiny drift does not count as
        // orbiting.
        Assert.True(Vector3.Distance(before, camera.Position) > 0.1f, "the camera moved round");
        Assert.Equal(0, desk.Shots);
    }

    [Fact]
    public void In_the_menu_the_arrows_move_a_visible_focus_and_enter_presses_it()
    {
        using var desk = new Desk(0);
        var focus = desk.World.Ui.Focus;
        // The focus stays hidden until a key is used, so a player with a pointer does not see it.
        Assert.False(focus.Visible);
        desk.Keys.PressKey(Key.Down);
        desk.Frames(1);
        Assert.True(focus.Visible);
        var first = focus.Focused;
        Assert.NotNull(first);

        // Walk the focus until it rests on the play button, then confirm.
        for (int i = 0; i < 8 && focus.Focused?.Object.Name != "PlayButton"; i++)
        {
            desk.Keys.PressKey(i % 2 == 0 ? Key.Down : Key.Left);
            desk.Frames(1);
        }
        Assert.Equal("PlayButton", focus.Focused?.Object.Name);
        desk.Keys.PressKey(Key.Enter);
        desk.Frames(4);
        Assert.Equal(1, desk.World.ActiveSceneIndex);
    }

    [Fact]
    public void The_keyboard_reaches_a_volume_slider_steps_it_by_tenths_and_the_level_is_heard_and_saved()
    {
        using var desk = new Desk(0);
        // Pressed and released at the same spot with a frame between, as an ordinary click on the
        // Settings button.
        desk.Keys.Press(desk.World.Ui.FindElementOnScreen("Settings")!.Value);
        desk.Frames(1);
        desk.Keys.Release();
        desk.Frames(40); // the panel has swung open
        var focus = desk.World.Ui.Focus;
        var panel = desk.World.FindFirst<SettingsPanel>()!;
        var mute = desk.World.Find("Settings")!.Transform.Find("Panel/Music")!.Object.GetComponent<UiElement>();
        // Starts from the music switch, so that one press of Right has to land on the slider
        // beside it.
        Assert.True(focus.Set(mute));
        Assert.Same(mute, focus.Focused);
        focus.Visible = true;
        desk.Keys.PressKey(Key.Right);
        desk.Frames(1);
        Assert.Same(panel.music!.GetComponent<UiElement>(), focus.Focused);

        // On the slider, Left changes the value instead of moving the focus: three steps of 0.1
        // take it from 1 to 0.7.
        for (int i = 0; i < 3; i++)
        {
            desk.Keys.PressKey(Key.Left);
            desk.Frames(1);
        }
        desk.Keys.PressKey(Key.Enter); // no tap on a slider: it would jump to the middle of the bar
        desk.Frames(2);

        Assert.Equal(0.7f, panel.music!.value, 3);
        Assert.Equal(0.7f, desk.World.Audio.MusicVolume, 3);
        // The music slider must leave the master volume alone.
        Assert.Equal(1f, desk.World.Audio.MasterVolume);
        // Loaded afresh from the data folder, so it proves that the value reached the disk and not
        // just the running game.
        Assert.Equal(0.7f, UserSettings.Load(desk.Host.DataDirectory, new Logger()).MusicVolume, 3);
        Assert.Same(panel.music!.GetComponent<UiElement>(), focus.Focused);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_poll_still_presses_the_button()
    {
        using var desk = new Desk(0);
        var play = desk.World.Ui.FindElementOnScreen("PlayButton")!.Value;
        // Both calls come before any frame is run, so the game first polls when the pointer is
        // already up again. A check of the current state alone would miss this click.
        desk.Keys.Press(play);
        desk.Keys.Release();
        desk.Frames(4);
        Assert.Equal(1, desk.World.ActiveSceneIndex);
    }
}
