using System.Text;

namespace FruitVolley.Engine.Tests;

public sealed class PersistentStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "fv-store-" + Guid.NewGuid().ToString("N"));
    readonly Logger _log = new();

    string FilePath => Path.Combine(_dir, "progress.json");
    public void Dispose() { _log.Dispose(); try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_first_run_reads_every_default_and_writes_nothing()
    {
        using var capture = _log.Capture();
        var store = PersistentStore.Open(_dir, _log);
        Assert.Equal(12, store.GetInt("Coins", 12));
        Assert.Equal(1, store.GetInt("CanGoScene", 1));
        Assert.Equal(5, store.GetInt("0", 5));
        Assert.False(store.HasKey("Skin_0_Unlocked"));
        Assert.Empty(capture.Lines);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(FilePath, store.FilePath);
    }

    [Fact]
    public void Flushed_writes_survive_a_restart_and_unflushed_ones_do_not()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 1145);
        store.SetInt("CanGoScene", 3);
        store.SetInt("Skin_2_Unlocked", 1);
        store.SetInt("7", -1);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("道具", 4);
        Assert.True(store.Flush());
        store.SetInt("Coins", 0); // never flushed: lost when the program ends

        var again = PersistentStore.Open(_dir, _log);
        Assert.Equal(1145, again.GetInt("Coins", 12));
        Assert.Equal(3, again.GetInt("CanGoScene", 1));
        Assert.Equal(1, again.GetInt("Skin_2_Unlocked", 0));
        Assert.Equal(-1, again.GetInt("7", 5));
        Assert.Equal(int.MinValue, again.GetInt("min", 0));
        Assert.Equal(int.MaxValue, again.GetInt("max", 0));
        Assert.Equal(4, again.GetInt("道具", 0));
        Assert.Equal(7, again.Values.Count);
    }

    [Fact]
    public void Erasing_everything_and_flushing_makes_the_next_start_a_first_run()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 40);
        store.Flush();
        store.DeleteAll();
        Assert.Equal(12, store.GetInt("Coins", 12));
        store.Flush();
        Assert.Empty(PersistentStore.Open(_dir, _log).Values);
    }

    [Fact]
    public void A_flush_that_dies_halfway_leaves_the_good_file_in_place()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 100);
        store.Flush();
        var good = File.ReadAllBytes(FilePath);

        store.SetInt("Coins", 999);
        store.BeforeTempWrite = fs =>
        {
            fs.Write(Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"Coi"));
            fs.Flush();
            throw new IOException("No space left on device");
        };
        using var capture = _log.Capture();
        Assert.False(store.Flush());

        Assert.Equal(good, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(store.TempPath));
        Assert.Contains("No space left on device", Assert.Single(capture.Texts(LogLevel.Error)));
        Assert.Equal(100, PersistentStore.Open(_dir, _log).GetInt("Coins", 12));
    }

    [Fact]
    public void A_torn_temporary_file_left_by_a_crash_is_never_taken_for_the_store()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 100);
        store.Flush();
        File.WriteAllText(store.TempPath!, "{\"format\": 1, \"values\": {\"Coins\": 99");

        using var capture = _log.Capture();
        var again = PersistentStore.Open(_dir, _log);
        Assert.Equal(100, again.GetInt("Coins", 12));
        Assert.False(File.Exists(again.TempPath));
        Assert.Empty(capture.Texts(LogLevel.Error));
    }

    [Fact]
    public void Flushing_replaces_the_file_by_rename_and_leaves_no_temporary_behind()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.Flush();
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(2, PersistentStore.Open(_dir, _log).GetInt("a", 0));
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut off", Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"Coins\": 1") },
        { "not JSON", Encoding.UTF8.GetBytes("Coins=12") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no values", Encoding.UTF8.GetBytes("{\"format\": 1}") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"values\": [12]}") },
        { "text value", Encoding.UTF8.GetBytes("{\"values\": {\"Coins\": \"twelve\"}}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"values\": {\"Coins\": 1.5}}") },
        { "too big for 32 bits", Encoding.UTF8.GetBytes("{\"values\": {\"Coins\": 4294967296}}") },
        { "binary junk", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x88, 0x7B } },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_under_a_dated_name_and_the_game_starts_fresh(string kind, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);
        using var capture = _log.Capture();

        var store = PersistentStore.Open(_dir, _log, () => new DateTime(2026, 12, 22, 19, 15, 0));

        Assert.Empty(store.Values);
        Assert.Equal(12, store.GetInt("Coins", 12));
        var aside = Path.Combine(_dir, "progress.corrupt-20261222-191500.json");
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
        var error = Assert.Single(capture.Texts(LogLevel.Error));
        Assert.Contains(FilePath, error);
        Assert.Contains(aside, error);
        Assert.NotEmpty(kind);

        // The next flush writes a sound file again.
        store.SetInt("Coins", 12);
        Assert.True(store.Flush());
        Assert.Equal(12, PersistentStore.Open(_dir, _log).GetInt("Coins", 0));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(_dir);
        var when = new DateTime(2026, 12, 22, 19, 15, 0);
        File.WriteAllText(FilePath, "first");
        PersistentStore.Open(_dir, _log, () => when);
        File.WriteAllText(FilePath, "second");
        PersistentStore.Open(_dir, _log, () => when);
        Assert.Equal("first", File.ReadAllText(Path.Combine(_dir, "progress.corrupt-20261222-191500.json")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(_dir, "progress.corrupt-20261222-191500-1.json")));
    }

    [Fact]
    public void A_file_from_a_newer_version_with_extra_fields_still_loads()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, """
            {
              "format": 7,
              "writtenBy": "a later build",
              "values": { "Coins": 40, "CanGoScene": 4 },
              "cloud": { "enabled": true, "slots": [1, 2] }
            }
            """);
        using var capture = _log.Capture();
        var store = PersistentStore.Open(_dir, _log);
        Assert.Equal(40, store.GetInt("Coins", 12));
        Assert.Equal(4, store.GetInt("CanGoScene", 1));
        Assert.Empty(capture.Texts(LogLevel.Error));
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_flush_that_cannot_write_is_an_error_in_the_log_not_a_crash()
    {
        var store = PersistentStore.Open(_dir, _log);
        Directory.CreateDirectory(FilePath); // a folder where the file should go
        store.SetInt("Coins", 1);
        using var capture = _log.Capture();
        Assert.False(store.Flush());
        Assert.Single(capture.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_in_memory_store_behaves_the_same_without_a_file()
    {
        var store = PersistentStore.InMemory(_log);
        store.SetInt("Coins", 3);
        Assert.True(store.Flush());
        Assert.Equal(3, store.GetInt("Coins", 12));
        store.DeleteKey("Coins");
        Assert.Equal(12, store.GetInt("Coins", 12));
        Assert.Null(store.FilePath);
    }
}
