using System.Text;

namespace FruitVolley.Engine.Tests;

public sealed class UserSettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fv-settings-").FullName;
    readonly Logger _log = new(writeToStandardError: false);
    string FilePath => Path.Combine(_dir, UserSettings.FileName);

    public void Dispose()
    {
        // The logger is closed first, then the folder goes with whatever the test left in it,
        // including a folder standing in the file's place.
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Runs the action under a capture and returns the text of each line that is not Info, so
    /// errors count as well as warnings. An empty list means nothing was complained about.
    /// </summary>
    List<string> Warnings(Action run)
    {
        using var capture = _log.Capture();
        run();
        return capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
    }

    public static TheoryData<string, float, bool, string, int> Files() => new()
    {
        // file text, music volume read, vertical sync read, language read, warning lines
        { "", 1f, true, "en", 1 },                                                       // empty file
        { "{ \"musicVolume\": 0.5, \"verticalSync\": false, \"language\": \"zh\" }", 0.5f, false, "zh", 0 },
        { "\uFEFF{ \"musicVolume\": 0.25 }", 0.25f, true, "en", 0 },                     // byte-order mark
        { "{ \"musicVolume\": 0.5, // half\n \"language\": \"zh\", }", 0.5f, true, "zh", 0 }, // comment, trailing comma
        { "{ \"musicVolume\": 2, \"language\": \"zh\" }", 1f, true, "zh", 1 },          // out of range: that key only
        { "{ \"musicVolume\": \"loud\", \"verticalSync\": 1, \"language\": \"fr\" }", 1f, true, "en", 1 }, // three bad keys, one line
        { "{ \"musicVolume\": 0.5, \"fromTheFuture\": [1, 2] }", 0.5f, true, "en", 0 }, // a newer setting is left alone
        { "[1, 2, 3]", 1f, true, "en", 1 },                                             // not an object
        { "{ \"musicVolume\": 0.5", 0.5f, true, "en", 1 },                              // cut short: what was read is kept
        { "{ \"musicVolume\": NaN, \"verticalSync\": false, \"language\": \"zh\" }", 1f, false, "zh", 1 }, // a bare NaN: the rest is kept
        { "{ \"musicVolume\": 0.5, \"language\": \"" + new string('z', 500_000) + "\" }", 0.5f, true, "en", 1 }, // a huge value: cut in the log
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_as_far_as_it_makes_sense_and_the_rest_takes_the_defaults(string text, float music, bool vsync, string language, int warnings)
    {
        File.WriteAllText(FilePath, text, new UTF8Encoding(false));
        UserSettings? s = null;
        var said = Warnings(() => s = UserSettings.Load(_dir, _log));
        Assert.Equal((music, vsync, language), (s!.MusicVolume, s.VerticalSync, s.Language));
        Assert.Equal(warnings, said.Count);
        Assert.All(said, line => Assert.Contains(FilePath, line));
        Assert.All(said, line => Assert.True(line.Length < 2_000, "a value quoted from the file is cut"));
        // A file that does not parse is kept aside before anything could write the defaults over it.
        var aside = Directory.GetFiles(_dir, "settings.corrupt-*.json");
        if (aside.Length > 0) Assert.Equal(text, File.ReadAllText(aside.Single()));
    }

    [Theory]
    [InlineData("{ \"keys\": { \"aim\": \"Tab\", \"itemCycle\": \"Space\" }, \"musicVolume\": NaN }", "Tab", 1f)] // whole keys, broken elsewhere
    [InlineData("{ \"keys\": { \"itemCycle\": \"Space\", \"aim\": \"Tab\" }, \"musicVolume\": 0.5", "Tab", 0.5f)] // cut short after them
    [InlineData("{ \"musicVolume\": 0.5, \"keys\": { \"itemCycle\": \"Space\", \"aim\": \"Tab\", \"aimLe", "Tab", 0.5f)] // cut short inside
    [InlineData("{ \"keys\": { \"aim\": \"Tab\", \"itemCycle\": \"Tab\" }, NaN", "Space", 1f)] // a clash: the defaults, as in a sound file
    public void A_broken_file_keeps_the_players_keys_that_can_be_made_out(string text, string aim, float music)
    {
        File.WriteAllText(FilePath, text, new UTF8Encoding(false));
        UserSettings? s = null;
        Warnings(() => s = UserSettings.Load(_dir, _log));
        Assert.Equal((aim, music), (s!.Keys[KeyAction.Aim].ToString(), s.MusicVolume));
    }

    [Fact]
    public void A_missing_file_means_the_defaults_without_a_word_and_is_not_written_until_a_change()
    {
        UserSettings? s = null;
        Assert.Empty(Warnings(() => s = UserSettings.Load(_dir, _log)));
        Assert.Equal((1f, 1f, 1f, true, false, AntiAliasing.Auto, 1f), (s!.MasterVolume, s.MusicVolume, s.EffectsVolume, s.VerticalSync, s.Fullscreen, s.AntiAliasing, s.ResolutionScale));
        // Load alone must not create the file.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Saved_settings_come_back_and_the_change_is_announced()
    {
        var s = UserSettings.Load(_dir, _log);
        int heard = 0;
        // Four properties change below and Save follows, yet the listener must hear only one
        // notice in total.
        s.Changed.Subscribe(() => heard++);
        s.MusicVolume = 0.5f;
        s.Fullscreen = true;
        s.AntiAliasing = AntiAliasing.Off;
        s.Language = "zh";
        Assert.True(s.Save(_log));
        Assert.Equal(1, heard);
        // No temporary file may stay behind after a successful save.
        Assert.False(File.Exists(AtomicFile.TempPathOf(FilePath)));

        // A second Load reads from disk, so these values prove that the file holds them and not
        // just the first object.
        var back = UserSettings.Load(_dir, _log);
        Assert.Equal((0.5f, true, AntiAliasing.Off, "zh"), (back.MusicVolume, back.Fullscreen, back.AntiAliasing, back.Language));
    }

    [Fact]
    public void Comfort_settings_and_rebound_keys_come_back_and_a_file_from_before_them_reads_as_their_defaults()
    {
        var s = UserSettings.Load(_dir, _log);
        s.ReducedMotion = true;
        s.InterfaceScale = 1.25f;
        s.HighContrastAim = true;
        Assert.Equal(BindResult.Bound, s.Keys.Bind(KeyAction.AimLeft, Key.J, out _));
        Assert.Equal(BindResult.Bound, s.Keys.Bind(KeyAction.Back, Key.Backspace, out _));
        Assert.True(s.Save(_log));
        Assert.Contains("\"aimLeft\": \"J\"", File.ReadAllText(FilePath)); // by name, not by number

        var back = UserSettings.Load(_dir, _log);
        Assert.Equal((true, 1.25f, true), (back.ReducedMotion, back.InterfaceScale, back.HighContrastAim));
        Assert.Equal((Key.J, Key.Backspace, Key.Space), (back.Keys[KeyAction.AimLeft], back.Keys[KeyAction.Back], back.Keys[KeyAction.Aim]));

        // Written by a version without these settings.
        File.WriteAllText(FilePath, "{ \"musicVolume\": 0.5, \"language\": \"zh\" }");
        UserSettings? old = null;
        Assert.Empty(Warnings(() => old = UserSettings.Load(_dir, _log)));
        Assert.Equal((false, 1f, false, true), (old!.ReducedMotion, old.InterfaceScale, old.HighContrastAim, old.Keys.IsDefault));
    }

    public static TheoryData<string, Key, Key, Key, int> KeyFiles() => new()
    {
        // "keys" in the file, then aim, aim left and back as read, and warning lines
        { "{ \"aim\": \"RightControl\", \"aimLeft\": \"j\" }", Key.RightControl, Key.J, Key.Escape, 0 }, // any case
        { "{ \"aim\": \"A\", \"aimLeft\": \"Space\" }", Key.A, Key.Space, Key.Escape, 0 },            // a swap is no clash
        { "{ \"aimLeft\": \"Banana\", \"back\": \"Backspace\" }", Key.Space, Key.A, Key.Backspace, 1 }, // unknown name: that action's default
        { "{ \"aimLeft\": 65 }", Key.Space, Key.A, Key.Escape, 1 },                                        // a number is no key name
        { "{ \"aimLeft\": \"Left\" }", Key.Space, Key.A, Key.Escape, 1 },                                // the arrows are not bindable
        { "{ \"aim\": \"K\", \"aimLeft\": \"K\" }", Key.K, Key.A, Key.Escape, 1 },                    // the second of a clash keeps its default
        { "{ \"aimLeft\": \"Space\" }", Key.Space, Key.A, Key.Escape, 1 },                              // aim left its key nowhere: all defaults
        { "{ \"jump\": \"J\" }", Key.Space, Key.A, Key.Escape, 0 },                                     // a newer version's action
        { "\"WASD\"", Key.Space, Key.A, Key.Escape, 1 },
    };

    [Theory]
    [MemberData(nameof(KeyFiles))]
    public void Keys_are_read_by_name_and_a_bad_one_falls_back_to_its_default_with_one_line(string keys, Key aim, Key aimLeft, Key back, int warnings)
    {
        File.WriteAllText(FilePath, $"{{ \"musicVolume\": 0.5, \"keys\": {keys} }}");
        UserSettings? s = null;
        var said = Warnings(() => s = UserSettings.Load(_dir, _log));
        Assert.Equal((aim, aimLeft, back), (s!.Keys[KeyAction.Aim], s.Keys[KeyAction.AimLeft], s.Keys[KeyAction.Back]));
        Assert.Equal(0.5f, s.MusicVolume);
        Assert.Equal(warnings, said.Count);
        Assert.Equal(KeyBindings.Actions.Length, KeyBindings.Actions.Select(a => s.Keys[a]).Distinct().Count());
    }

    [Fact]
    public void A_folder_in_the_way_is_reported_at_start_and_the_settings_live_in_memory()
    {
        Directory.CreateDirectory(FilePath);
        UserSettings? s = null;
        var atStart = Warnings(() => s = UserSettings.Load(_dir, _log));
        Assert.Contains(atStart, l => l.Contains(FilePath) && l.Contains("is a folder"));
        s!.EffectsVolume = 0.2f;
        bool ok = true;
        var atSave = Warnings(() => ok = s.Save(_log));
        Assert.False(ok);
        Assert.Empty(atSave); // said once, at start
        Assert.Equal(0.2f, s.EffectsVolume);
        Assert.True(Directory.Exists(FilePath));
    }
}
