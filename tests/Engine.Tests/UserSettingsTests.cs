using System.Text;

namespace FruitVolley.Engine.Tests;

public sealed class UserSettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fv-settings-").FullName;
    readonly Logger _log = new(writeToStandardError: false);
    string FilePath => Path.Combine(_dir, UserSettings.FileName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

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
    }

    [Fact]
    public void A_missing_file_means_the_defaults_without_a_word_and_is_not_written_until_a_change()
    {
        UserSettings? s = null;
        Assert.Empty(Warnings(() => s = UserSettings.Load(_dir, _log)));
        Assert.Equal((1f, 1f, 1f, true, false, AntiAliasing.Auto, 1f), (s!.MasterVolume, s.MusicVolume, s.EffectsVolume, s.VerticalSync, s.Fullscreen, s.AntiAliasing, s.ResolutionScale));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Saved_settings_come_back_and_the_change_is_announced()
    {
        var s = UserSettings.Load(_dir, _log);
        int heard = 0;
        s.Changed.Subscribe(() => heard++);
        s.MusicVolume = 0.5f;
        s.Fullscreen = true;
        s.AntiAliasing = AntiAliasing.Off;
        s.Language = "zh";
        Assert.True(s.Save(_log));
        Assert.Equal(1, heard);
        Assert.False(File.Exists(AtomicFile.TempPathOf(FilePath)));

        var back = UserSettings.Load(_dir, _log);
        Assert.Equal((0.5f, true, AntiAliasing.Off, "zh"), (back.MusicVolume, back.Fullscreen, back.AntiAliasing, back.Language));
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
