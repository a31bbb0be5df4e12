/*
 * Works the settings panel with simulated presses, over the menu (scene 0) or inside a level, and
 * checks what a press does to the live settings, the saved file, the mixer and the labels. Each
 * test builds its own Game, whose constructor loads settings from a temporary folder, enters the
 * scene, opens the panel and lets it settle, so the test starts with controls ready to press.
 * Controls are then tapped by path. Settings is the object the running game holds, while Saved
 * reads the file again, so comparing both shows whether a change was applied and whether it was
 * written.
 */
using System.Numerics;
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped settings panel, in the menu and in a level, played through the pointer over a settings file of its own.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// IDisposable is listed again, although the base can already be disposed, so that a using
    /// declaration reaches the explicit Dispose below and the folder is disposed along with the
    /// game.
    /// </summary>
    sealed class Game : ShippedGame, IDisposable
    {
        readonly TempFolder _folder = new("fruitvolley-settings");
        public string Dir => _folder.Path;

        /// <summary>
        /// Scene 0 means staying in the menu the game starts in; a higher number enters that level
        /// first. The fixed seed keeps runs repeatable.
        /// </summary>
        public Game(int scene = 0) : base(seed: 3)
        {
            Directory.CreateDirectory(Dir);
            // The settings are swapped before the level is entered and the panel opened, so both
            // work on the object tied to this folder.
            World.Settings = UserSettings.Load(Dir, World.Log);
            if (scene > 0) EnterLevel(scene);
            Tap("Settings");
            // The panel swings open about its top right corner: its far side moves most, so let it settle.
            Frame(40);
        }

        public UserSettings Settings => World.Settings;
        /// <summary>The settings as the file holds them now.</summary>
        public UserSettings Saved => UserSettings.Load(Dir, new Logger());
        /// <summary>
        /// Tells whether anything has been saved yet. Saved cannot tell that, because Load also
        /// returns settings when the folder holds no file, as in the constructor.
        /// </summary>
        public bool FileWritten => File.Exists(Path.Combine(Dir, UserSettings.FileName));

        /// <summary>
        /// The path starts below the "Settings" object. A wrong path, or an object without a
        /// UiElement, fails the test with a null reference here.
        /// </summary>
        public Rect Rect(string path) =>
            World.Find("Settings")!.Transform.Find(path)!.Object.GetComponent<UiElement>()!.ScreenRect;

        /// <summary>
        /// Taps the centre of the control at a path, which tells apart controls that share a short
        /// name, such as "Off" under a particular group. Press and release get a frame each, so the
        /// interface sees the button go down before it comes up.
        /// </summary>
        public void TapAt(string path)
        {
            var r = Rect(path);
            Pointer.Press(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
            Frame();
            Pointer.Release();
            Frame();
        }

        public string LabelText(string name) => World.Find(name)!.GetComponentInChildren<TextLabel>()!.text;

        /// <summary>
        /// The game is disposed before the folder, so the folder is still there while the game
        /// shuts down.
        /// </summary>
        void IDisposable.Dispose()
        {
            base.Dispose();
            _folder.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(0, 1278, 695)]
    [InlineData(0, 1920, 1080)]
    [InlineData(3, 1280, 720)]
    [InlineData(3, 1278, 695)]
    [InlineData(3, 1920, 1080)]
    public void The_open_panel_dims_the_whole_window_behind_it(int scene, int width, int height)
    {
        using var game = new Game(scene);
        // The window is resized after the panel has opened, so the dim has to follow the new size;
        // the two frames give the layout time to do so.
        game.World.ScreenSize = new Vector2(width, height);
        game.Frame(2);
        var dim = game.World.Find("Settings")!.Transform.Find("Blocker")!.Object;
        Assert.True(dim.ActiveInHierarchy);
        var r = dim.GetComponent<UiElement>()!.ScreenRect;
        // The dim may reach past the window edges, but a gap on any side fails. The message prints
        // the covered area.
        Assert.True(r.xMin <= 0 && r.yMin <= 0 && r.xMax >= width && r.yMax >= height, $"the dim covers {r.xMin}..{r.xMax} x {r.yMin}..{r.yMax}");
        // The alpha range asks for a dim that can be seen and still lets the scene show through.
        Assert.InRange(dim.GetComponent<UiImage>()!.color.a, 0.4f, 0.8f);
        // Drawn under the panel, a later sibling.
        var order = game.World.Find("Settings")!.Transform.Children.Select(c => c.Object.Name).ToList();
        // IndexOf gives -1 for a missing name, so a missing Panel fails here; a missing Blocker
        // has already failed at the lookup above.
        Assert.True(order.IndexOf("Blocker") < order.IndexOf("Panel"));
    }

    /// <summary>
    /// Each row holds the scene, the control's path and the state expected after one tap. The first
    /// word of that state picks the setting in Describe, and the state must differ from the
    /// starting one. Anti-aliasing has rows for both "aa off" and "aa on", so it has to start at a
    /// third value.
    /// </summary>
    public static TheoryData<int, string, string> Controls => new()
    {
        { 0, "Panel/Fullscreen", "fullscreen on" },
        { 0, "Panel/VerticalSync", "vsync off" },
        { 0, "Panel/AntiAliasing/Off", "aa off" },
        { 0, "Panel/ResolutionScale/Half", "scale 0.5" },
        { 1, "Panel/Fullscreen", "fullscreen on" },
        { 1, "Panel/AntiAliasing/On", "aa on" },
        { 1, "Panel/ResolutionScale/ThreeQuarters", "scale 0.75" },
        { 1, "Panel/ResolutionScale/Half", "scale 0.5" }, // where the next-fruit icon sits: the panel must be on top
        { 0, "Panel/ReducedMotion", "motion reduced" },
        { 1, "Panel/HighContrastAim", "contrast high" },
        { 0, "Panel/InterfaceSize/Large", "interface 1.25" },
        { 1, "Panel/InterfaceSize/Small", "interface 0.8" },
    };

    /// <summary>
    /// Turns one setting into the same wording as the table. For "interface 1.25" the first word
    /// picks InterfaceScale, and a scale of 1.25 gives "interface 1.25" back. The invariant culture
    /// keeps the decimal point on machines that write a comma. A new kind of row needs its own
    /// case, since an unknown word falls through to the resolution scale.
    /// </summary>
    static string Describe(UserSettings s, string what) => what.Split(' ')[0] switch
    {
        "fullscreen" => s.Fullscreen ? "fullscreen on" : "fullscreen off",
        "vsync" => s.VerticalSync ? "vsync on" : "vsync off",
        "aa" => "aa " + s.AntiAliasing.ToString().ToLowerInvariant(),
        "motion" => s.ReducedMotion ? "motion reduced" : "motion full",
        "contrast" => s.HighContrastAim ? "contrast high" : "contrast skin",
        "interface" => "interface " + s.InterfaceScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "scale " + s.ResolutionScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Theory, MemberData(nameof(Controls))]
    public void A_tap_on_a_control_changes_the_setting_saves_it_at_once_and_shows_it(int scene, string control, string expected)
    {
        using var game = new Game(scene);
        // Without this check a row that names the starting state would pass even if the tap did
        // nothing.
        Assert.NotEqual(expected, Describe(game.Settings, expected));
        int changes = 0;
        // Subscribed after the panel has opened, so the count covers the tap alone.
        game.Settings.Changed.Subscribe(() => changes++);

        game.TapAt(control);

        Assert.Equal(expected, Describe(game.Settings, expected));
        // Read back from disk right after the tap, with the panel still open, so saving cannot
        // wait for it to close.
        Assert.Equal(expected, Describe(game.Saved, expected));
        Assert.Equal(1, changes); // the window applies what it can from this
        var panel = game.World.FindFirst<SettingsPanel>()!;
        // These three groups offer several buttons and mark the chosen one by colour. The on/off
        // switches have no such button, so the colour is not checked for them.
        if (control.Contains("/AntiAliasing/") || control.Contains("/ResolutionScale/") || control.Contains("/InterfaceSize/"))
            Assert.Equal(panel.chosenColor, game.World.Find("Settings")!.Transform.Find(control)!.Object.GetComponent<UiImage>()!.color);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    /// <summary>
    /// The second tap has to undo the first both in the file and on the switch's own label.
    /// </summary>
    [Fact]
    public void Full_screen_taps_twice_come_back_and_the_switch_says_so()
    {
        using var game = new Game();
        game.TapAt("Panel/Fullscreen");
        Assert.Equal("ON", game.World.Find("Settings")!.Transform.Find("Panel/Fullscreen/Label")!.Object.GetComponent<TextLabel>()!.text);
        game.TapAt("Panel/Fullscreen");
        Assert.False(game.Saved.Fullscreen);
        Assert.Equal("OFF", game.World.Find("Settings")!.Transform.Find("Panel/Fullscreen/Label")!.Object.GetComponent<TextLabel>()!.text);
    }

    /// <summary>
    /// The group number is the position in the Mixer and Setting arrays below, which both run
    /// master, music, effects; the three must stay in step.
    /// </summary>
    [Theory]
    [InlineData("Panel/MasterVolume", 0)]
    [InlineData("Panel/MusicVolume", 1)]
    [InlineData("Panel/EffectsVolume", 2)]
    public void A_volume_slider_drag_reaches_the_mixer_as_it_moves_and_is_saved_when_let_go(string slider, int group)
    {
        // The music slider is dragged in level 1, the other two in the menu.
        using var game = new Game(scene: group == 1 ? 1 : 0);
        var r = game.Rect(slider);
        float y = r.y + r.height / 2;
        float[] Mixer() => [game.World.Audio.MasterVolume, game.World.Audio.MusicVolume, game.World.Audio.EffectsVolume];
        float[] Setting(UserSettings s) => [s.MasterVolume, s.MusicVolume, s.EffectsVolume];

        // The drag goes from a quarter of the width through 0.4 to the middle, with a frame per
        // step. The middle stands for a volume of 0.5, and the 0.05 allowed either way leaves room
        // for the track's margins.
        game.Pointer.Press(new Vector2(r.x + r.width * 0.25f, y));
        game.Frame();
        game.Pointer.MoveTo(new Vector2(r.x + r.width * 0.4f, y));
        game.Frame();
        game.Pointer.MoveTo(new Vector2(r.x + r.width * 0.5f, y));
        game.Frame();
        Assert.InRange(Mixer()[group], 0.45f, 0.55f);
        Assert.False(game.FileWritten); // not a file write per step of the drag

        game.Pointer.Release();
        game.Frame();
        // After the release the file, the live setting and the mixer must agree on the new volume.
        var saved = Setting(game.Saved);
        Assert.InRange(saved[group], 0.45f, 0.55f);
        Assert.InRange(Setting(game.Settings)[group], 0.45f, 0.55f);
        Assert.InRange(Mixer()[group], 0.45f, 0.55f);
        // The other two volumes must stay at their starting 1, which would catch a slider wired to
        // the wrong group.
        for (int other = 0; other < 3; other++)
        {
            if (other == group) continue;
            Assert.Equal(1f, saved[other]);
            Assert.Equal(1f, Mixer()[other]);
        }
    }

    /// <summary>
    /// Mute is a flag on the SoundManager, apart from the volume: the slider and the mixer stay at
    /// 1, and the fill colour is what shows it. Since nothing is written, the mute does not reach
    /// the settings file.
    /// </summary>
    [Fact]
    public void The_music_mute_silences_the_run_without_moving_the_music_slider_and_is_not_saved()
    {
        using var game = new Game();
        game.TapAt("Panel/Music");
        Assert.False(SoundManager.Instance!.musicOn);
        Assert.Equal(1f, game.World.Audio.MusicVolume);
        Assert.Equal(1f, game.World.FindFirst<SettingsPanel>()!.music!.value);
        // The image is kept across both taps, so the same fill must change to the muted colour and
        // back.
        var fill = game.World.FindFirst<SettingsPanel>()!.music!.fillRect!.GetComponent<UiImage>()!;
        Assert.Equal(game.World.FindFirst<SettingsPanel>()!.mutedFillColor, fill.color);
        Assert.False(game.FileWritten);
        game.TapAt("Panel/Music");
        Assert.True(SoundManager.Instance!.musicOn);
        Assert.Equal(game.World.FindFirst<SettingsPanel>()!.fillColor, fill.color);
    }

    [Fact]
    public void Choosing_Chinese_relabels_the_interface_and_English_brings_it_back()
    {
        using var game = new Game();
        using var cap = game.World.Log.Capture();
        // Set by hand before the choice, so the result does not depend on the fonts of the machine
        // running the test.
        game.World.Text.CjkFontAvailable = true;
        Assert.Equal("PLAY", game.LabelText("PlayButton"));

        game.TapAt("Panel/Language/Chinese");
        Assert.Equal("zh", game.Saved.Language);
        Assert.Equal("开始", game.LabelText("PlayButton"));
        Assert.Equal("设置", game.World.Find("Settings")!.Transform.Find("Panel/Title")!.Object.GetComponent<TextLabel>()!.text);
        // The note stays empty when the font is there; the test without a font expects a reason in
        // it.
        Assert.Equal("", game.World.FindFirst<SettingsPanel>()!.languageNote!.text);

        game.TapAt("Panel/Language/English");
        Assert.Equal("en", game.Saved.Language);
        Assert.Equal("PLAY", game.LabelText("PlayButton"));
        // Counted from the panel's opening on: the ad demo's start-up warning comes in the frames it takes to settle.
        Assert.Empty(cap.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The first row checks the card of the open level 1, the second the locked page of level 2.
    /// The empty strings are expectations too: an open level shows no lock note, and a locked one
    /// no title or best score.
    /// </summary>
    [Theory]
    [InlineData(false, "第1关：果园", "最佳 1004", "开始", "", "Level 1: Orchard", "BEST 1004", "PLAY", "")]
    [InlineData(true, "", "", "未解锁", "第2关未解锁：\n通过第1关即可开启", "", "", "LOCKED", "Level 2 is locked:\nwin level 1 to open it")]
    public void A_change_of_language_relabels_the_level_card_and_the_daily_button_at_once(bool lockPage,
        string zhTitle, string zhBest, string zhPlay, string zhNote, string enTitle, string enBest, string enPlay, string enNote)
    {
        // Found in play: the card kept its old language ("?1????" and "?? 1004" in the English face) until the menu loaded again.
        using var game = new Game();
        game.World.Text.CjkFontAvailable = true;
        // Stored after the menu has come up, so the best score in the relabelled card has to come
        // from a new read of the store.
        game.World.Store.SetInt(qel_GameManager.BestKey(1), 1004);
        var card = game.World.FindFirst<SceneImageTransition>()!;
        if (lockPage)
        {
            // Steps the selector straight to level 2, without the arrow, and gives the page time
            // to arrive before the language changes.
            card.AddSceneIndex();
            game.Frame(30);
        }
        var daily = game.World.FindFirst<DailyButton>()!.bestLabel!;
        // Reads the labels anew on each call, in the order of the expected arrays. The daily label
        // comes last and is the same in both rows.
        string[] Shown() => [card.cardTitle!.text, card.cardBest!.text, card.playLabel!.text, card.lockNote!.text, daily.text];

        game.TapAt("Panel/Language/Chinese");
        Assert.Equal([zhTitle, zhBest, zhPlay, zhNote, "今日未玩"], Shown());
        game.TapAt("Panel/Language/English");
        Assert.Equal([enTitle, enBest, enPlay, enNote, "new today"], Shown());
    }

    /// <summary>
    /// The language is chosen in the menu and the level loaded afterwards, so the labels of a new
    /// scene must take it up without another choice.
    /// </summary>
    [Fact]
    public void A_level_entered_in_Chinese_shows_its_HUD_in_Chinese()
    {
        using var game = new Game();
        game.World.Text.CjkFontAvailable = true;
        game.TapAt("Panel/Language/Chinese");
        game.EnterLevel(1);
        Assert.Equal("得分", game.LabelText("CoinsCaption"));
        // The level has a settings panel of its own, which is opened here to check its title as
        // well.
        game.Tap("Settings");
        game.Frame();
        Assert.Equal("设置", game.World.Find("Settings")!.Transform.Find("Panel/Title")!.Object.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void Without_a_Chinese_font_the_choice_is_kept_the_panel_says_why_and_the_game_stays_in_English_with_one_warning()
    {
        using var game = new Game();
        game.World.Text.CjkFontAvailable = false;
        using var log = game.World.Log.Capture();

        // Chinese is chosen twice with English between, so a warning given per choice would show
        // up as two.
        game.TapAt("Panel/Language/Chinese");
        game.TapAt("Panel/Language/English");
        game.TapAt("Panel/Language/Chinese");

        Assert.Equal("zh", game.Saved.Language); // shown once a font is installed
        Assert.Equal("PLAY", game.LabelText("PlayButton"));
        // The language in use stays "en" while the saved choice is "zh"; the two are kept apart.
        Assert.Equal("en", game.World.Text.Language);
        Assert.Contains("font", game.World.FindFirst<SettingsPanel>()!.languageNote!.text);
        // The first check finds the font warning exactly once, the second makes sure there is no
        // other.
        Assert.Single(log.Texts(LogLevel.Warning), w => w.Contains("Chinese glyphs"));
        Assert.Single(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void On_the_keys_page_a_pressed_action_takes_the_next_key_a_clash_is_refused_naming_the_other_action_and_reset_brings_the_defaults()
    {
        using var game = new Game(scene: 1);
        game.TapAt("Panel/KeysButton");
        var page = game.World.FindFirst<KeyBindingsPanel>()!;
        string Message() => page.message!.text;
        string Shown(string action) => game.World.Find("Settings")!.Transform.Find("Panel/Keys/" + action + "/Label")!.Object.GetComponent<TextLabel>()!.text;
        Assert.Equal("A", Shown("AimLeft"));

        game.TapAt("Panel/Keys/AimLeft");
        // The tap only starts the wait; the next key pressed becomes the binding.
        Assert.True(game.Settings.Keys.Capturing);
        game.Pointer.PressKey(Key.J);
        game.Frame();
        Assert.False(game.Settings.Keys.Capturing);
        Assert.Equal(Key.J, game.Saved.Keys[KeyAction.AimLeft]); // saved at once
        Assert.Equal("J", Shown("AimLeft"));

        game.TapAt("Panel/Keys/AimRight");
        // Space already belongs to another action, so the binding stays on D and the message names
        // the holder.
        game.Pointer.PressKey(Key.Space);
        game.Frame();
        Assert.Equal(Key.D, game.Settings.Keys[KeyAction.AimRight]);
        Assert.Contains("Aim (hold)", Message()); // the action that has Space
        // The level is still the active scene, so the keys pressed during capture did not lead out
        // of it.
        Assert.Equal(1, game.World.ActiveSceneIndex);

        // A click elsewhere while it waits keeps the key.
        game.TapAt("Panel/Keys/Back");
        // The title is no key row, so tapping it ends the wait and Back keeps Escape.
        game.TapAt("Panel/Keys/Title");
        Assert.False(game.Settings.Keys.Capturing);
        Assert.Equal(Key.Escape, game.Settings.Keys[KeyAction.Back]);

        // Undoes the J given to AimLeft above, in the file as well as on the label.
        game.TapAt("Panel/Keys/Reset");
        Assert.True(game.Saved.Keys.IsDefault);
        Assert.Equal("A", Shown("AimLeft"));
        game.TapAt("Panel/Keys/Done");
        Assert.False(game.World.Find("Settings")!.Transform.Find("Panel/Keys")!.Object.ActiveSelf);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void The_close_button_shuts_the_panel_and_its_dim_from_either_page_and_the_gear_opens_it_again(int scene, bool keysPage)
    {
        using var game = new Game(scene);
        var settings = game.World.Find("Settings")!.Transform;
        if (keysPage) game.TapAt("Panel/KeysButton");
        // The panel opens on its main page; the keys page shows only after its button is tapped.
        Assert.Equal(keysPage, settings.Find("Panel/Keys")!.Object.ActiveSelf);
        game.TapAt("Panel/Close");
        // Closing is animated too, so the objects are checked once the panel has had time to swing
        // shut.
        game.Frame(40);
        Assert.False(settings.Find("Panel")!.Object.ActiveSelf);
        Assert.False(settings.Find("Blocker")!.Object.ActiveSelf);
        Assert.Equal(scene, game.World.ActiveSceneIndex);

        game.Tap("Settings");
        game.Frame(40);
        Assert.True(settings.Find("Panel")!.Object.ActiveSelf);
        // Opening again leads to the main page, even when the panel was closed from the keys page.
        Assert.False(settings.Find("Panel/Keys")!.Object.ActiveSelf);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
