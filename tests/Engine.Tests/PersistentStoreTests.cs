/*
 * Exercises a store of integer values kept in progress.json: reading defaults, flushing,
 * reopening, and starting from damaged files and folders. Opening a second store on the same
 * folder plays the part of a restart, since it knows just what reached the disk. Failures are made
 * with real files and folders, or injected through BeforeTempWrite and the probe callback given to
 * Open. Log captures check how often an error is reported, and ProblemReason gives the short
 * wording for the player. Tests that need the name of a set-aside file pass a fixed clock, because
 * the name is built from the time.
 */
using System.Text;

namespace FruitVolley.Engine.Tests;

public sealed class PersistentStoreTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for every test case, so no folder or log is shared
    /// between cases.
    /// </summary>
    readonly TempFolder _folder = new("fv-store");
    string _dir => _folder.Path;
    readonly Logger _log = new();

    string FilePath => Path.Combine(_dir, "progress.json");
    public void Dispose() { _log.Dispose(); _folder.Dispose(); }

    [Fact]
    public void A_first_run_reads_every_default_and_writes_nothing()
    {
        using var capture = _log.Capture();
        var store = PersistentStore.Open(_dir, _log);
        Assert.Equal(12, store.GetInt("Coins", 12));
        Assert.Equal(1, store.GetInt("CanGoScene", 1));
        Assert.Equal(5, store.GetInt("0", 5));
        Assert.False(store.HasKey("Skin_0_Unlocked"));
        // A missing file is the normal first start, so it must not leave a line in the log at any
        // level.
        Assert.Empty(capture.Lines);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(FilePath, store.FilePath);
    }

    /// <summary>
    /// Covers both ends of the int range, negative values, a key made of digits and a key outside
    /// ASCII, so neither number formatting nor text encoding may alter what is read back.
    /// </summary>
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
        // Seven different keys were set before the flush; the later write to Coins changed one of
        // them in memory and added none.
        Assert.Equal(7, again.Values.Count);
    }

    [Fact]
    public void Erasing_everything_and_flushing_makes_the_next_start_a_first_run()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 40);
        store.Flush();
        // Clears the values in memory, so defaults come back at once. The file still holds 40
        // until the second flush.
        store.DeleteAll();
        Assert.Equal(12, store.GetInt("Coins", 12));
        store.Flush();
        Assert.Empty(PersistentStore.Open(_dir, _log).Values);
    }

    /// <summary>
    /// The new content goes to a temporary file first, so a failed write costs the new values but
    /// not the saved ones.
    /// </summary>
    [Fact]
    public void A_flush_that_dies_halfway_leaves_the_good_file_in_place()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 100);
        store.Flush();
        var good = File.ReadAllBytes(FilePath);

        store.SetInt("Coins", 999);
        // The hook receives the open temporary file, writes the start of a document and throws.
        // Flushing first puts the torn bytes in the file, so there is something to clean up.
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
        // The log keeps the system's own message, while ProblemReason holds the wording for the
        // player. The exception is given a message but no explicit error number, unlike the
        // full-disk case in Damaged, and must still be recognised.
        Assert.Contains("No space left on device", Assert.Single(capture.Texts(LogLevel.Error)));
        Assert.Equal("the disk is full", store.ProblemReason);
        Assert.Equal(100, PersistentStore.Open(_dir, _log).GetInt("Coins", 12));
    }

    [Fact]
    public void A_torn_temporary_file_left_by_a_crash_is_never_taken_for_the_store()
    {
        var store = PersistentStore.Open(_dir, _log);
        store.SetInt("Coins", 100);
        store.Flush();
        // The torn file holds 99 and the good one 100, so the value read back tells which of them
        // was used.
        File.WriteAllText(store.TempPath!, "{\"format\": 1, \"values\": {\"Coins\": 99");

        using var capture = _log.Capture();
        var again = PersistentStore.Open(_dir, _log);
        Assert.Equal(100, again.GetInt("Coins", 12));
        // Opening also removes the leftover, and does so without an error, since no saved value
        // was lost.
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
        // The whole folder is listed, so a leftover under any name would fail the test.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(2, PersistentStore.Open(_dir, _log).GetInt("a", 0));
    }

    /// <summary>
    /// The cases fail at different depths: some are not valid JSON, one is valid but not an object,
    /// one lacks values, and one has values of the wrong type. Nothing is rescued from them, not
    /// even the readable Coins entry in the cut-off file. Files whose values object can be read are
    /// covered by Damaged.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut off", Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"Coins\": 1") },
        { "not JSON", Encoding.UTF8.GetBytes("Coins=12") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no values", Encoding.UTF8.GetBytes("{\"format\": 1}") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"values\": [12]}") },
        { "binary junk", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x88, 0x7B } },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_under_a_dated_name_and_the_game_starts_fresh(string kind, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);
        using var capture = _log.Capture();

        // The fixed clock makes the name predictable: the date, then the time as six digits, so
        // 19:15:00 becomes 191500.
        var store = PersistentStore.Open(_dir, _log, () => new DateTime(2026, 12, 22, 19, 15, 0));

        Assert.Empty(store.Values);
        Assert.Equal(12, store.GetInt("Coins", 12));
        var aside = Path.Combine(_dir, "progress.corrupt-20261222-191500.json");
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The bad file is moved and not copied, which leaves the path free for the next flush.
        Assert.False(File.Exists(FilePath));
        var error = Assert.Single(capture.Texts(LogLevel.Error));
        Assert.Contains(FilePath, error);
        Assert.Contains(aside, error);
        // The label just names the case in the test output; this check makes use of the parameter.
        Assert.NotEmpty(kind);

        // The next flush writes a sound file again.
        store.SetInt("Coins", 12);
        Assert.True(store.Flush());
        Assert.Equal(12, PersistentStore.Open(_dir, _log).GetInt("Coins", 0));
    }

    /// <summary>
    /// A damaged save folder: how it is made, what the store then holds, what it logs (every text in one error
    /// line, or no error when empty), whether a copy of the original is kept aside, and what the player is told.
    /// </summary>
    public sealed record Damage(Action<string> Arrange, Dictionary<string, int> Kept, string[] Logged, bool KeptAside, string? Reason,
        Action<string>? BeforeProbe = null);

    const string Good = "{\"format\": 1, \"values\": {\"Coins\": 40, \"CanGoScene\": 3}}";
    /// <summary>
    /// Returns an action and not a file, because the static table is built without knowing the
    /// folder of the test that will use it. The bytes are put together by hand so that the UTF-8
    /// byte-order mark, EF BB BF, is there exactly when asked for.
    /// </summary>
    static Action<string> Writes(string text, bool bom = false) => dir =>
        File.WriteAllBytes(Path.Combine(dir, "progress.json"), (bom ? new byte[] { 0xEF, 0xBB, 0xBF } : Array.Empty<byte>()).Concat(Encoding.UTF8.GetBytes(text)).ToArray());
    static Action<string> Then(Action<string> first, Action<string> second) => dir => { first(dir); second(dir); };

    /// <summary>
    /// Bad values cost their own keys and no others: the original is set aside and no problem is
    /// shown to the player. Folder trouble is the reverse, with no copy but a reason. A value has
    /// to be written as a whole number within 32 bits: 2147483647 is kept, -2147483649 is one too
    /// low, and 1e3 is refused although it equals 1000.
    /// </summary>
    static readonly Dictionary<string, Damage> Damaged = new()
    {
        ["byte-order mark"] = new(Writes(Good, bom: true), new() { ["Coins"] = 40, ["CanGoScene"] = 3 }, [], false, null),
        ["a text value"] = new(Writes("{\"values\": {\"Coins\": \"twelve\", \"CanGoScene\": 3, \"0\": 2}}"),
            new() { ["CanGoScene"] = 3, ["0"] = 2 }, ["bad values for \"Coins\" (\"twelve\")", "every other key is kept"], true, null),
        ["a fraction after a byte-order mark"] = new(Writes("{\"values\": {\"Coins\": 40, \"2\": 1.5}}", bom: true),
            new() { ["Coins"] = 40 }, ["\"2\" (1.5)"], true, null),
        ["numbers outside 32 bits"] = new(Writes("{\"values\": {\"Coins\": 4294967296, \"CanGoScene\": -2147483649, \"1\": 2147483647}}"),
            new() { ["1"] = int.MaxValue }, ["\"Coins\" (4294967296), \"CanGoScene\" (-2147483649)"], true, null),
        ["every kind of bad value"] = new(Writes("{\"values\": {\"a\": null, \"b\": true, \"c\": [1], \"d\": {\"e\": 1}, \"f\": 1e3, \"Coins\": 7}}"),
            new() { ["Coins"] = 7 }, ["\"a\" (null), \"b\" (true), \"c\" ([1]), \"d\" ({\"e\": 1}), \"f\" (1e3)"], true, null),
        ["a folder in place of the file"] = new(dir => Directory.CreateDirectory(Path.Combine(dir, "progress.json")),
            new(), ["progress.json is a folder, not a file"], false, "a folder is in the way"),
        ["a folder in place of the temporary file"] = new(Then(Writes(Good), dir => Directory.CreateDirectory(Path.Combine(dir, "progress.json.tmp"))),
            new() { ["Coins"] = 40, ["CanGoScene"] = 3 }, ["progress.json.tmp is a folder"], false, "a folder is in the way"),
        // The folder's refusal is injected: the tests run as root, where a read-only folder still takes writes
        // (the real file-system case is the test below, which runs as any other user).
        ["a read-only folder"] = new(Writes(Good), new() { ["Coins"] = 40, ["CanGoScene"] = 3 },
            ["cannot be written in", "Access to the path"], false, "the folder is read-only or not yours",
            BeforeProbe: temp => throw new UnauthorizedAccessException($"Access to the path '{temp}' is denied.")),
        ["a full disk"] = new(Writes(Good), new() { ["Coins"] = 40, ["CanGoScene"] = 3 },
            ["cannot be written in", "No space left on device"], false, "the disk is full",
            BeforeProbe: _ => throw new IOException("No space left on device", 28)),
    };

    /// <summary>
    /// Passes the names alone to xunit, and the test looks up the case by name; the records hold
    /// delegates, which do not make useful test arguments.
    /// </summary>
    public static TheoryData<string> DamagedFolders => new(Damaged.Keys);

    [Theory]
    [MemberData(nameof(DamagedFolders))]
    public void A_damaged_save_folder_keeps_what_it_can_and_says_once_what_is_wrong(string kind)
    {
        var damage = Damaged[kind];
        Directory.CreateDirectory(_dir);
        damage.Arrange(_dir);
        // Read before the store opens, as opening may set the file aside. It is null where a
        // folder has the file's name, because File.Exists is false for folders.
        byte[]? original = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;
        using var capture = _log.Capture();

        // BeforeProbe is null for most cases. Where it is given, it throws when the store tries
        // out the folder at start-up, as a refusing system would.
        var store = PersistentStore.Open(_dir, _log, () => new DateTime(2026, 12, 22, 19, 15, 0), damage.BeforeProbe);

        // Sorted on both sides, because a dictionary promises no order.
        Assert.Equal(damage.Kept.OrderBy(p => p.Key), store.Values.OrderBy(p => p.Key));
        // Copied into a list now, so the count compared after the flush below is the one from
        // start-up.
        var errors = capture.Texts(LogLevel.Error).ToList();
        if (damage.Logged.Length == 0) Assert.Empty(errors);
        else
        {
            // One start gives one error line, however many keys are bad; the expected texts all
            // have to be in it.
            var error = Assert.Single(errors);
            foreach (var text in damage.Logged) Assert.Contains(text, error);
            Assert.Contains(_dir, error);
        }
        var aside = Path.Combine(_dir, "progress.corrupt-20261222-191500.json");
        Assert.Equal(damage.KeptAside, File.Exists(aside));
        if (damage.KeptAside) Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(damage.Reason, store.ProblemReason);
        Assert.Equal(damage.Reason != null, store.Problem != null);

        // The game goes on: a save either rewrites the file with the good keys, or fails without a second error.
        store.SetInt("Coins", 41);
        if (damage.BeforeProbe != null) return; // only the start-up probe was made to fail: the folder itself takes writes
        bool saved = store.Flush();
        // Bad keys do not stop a save, so those cases succeed. A folder in the way is still there,
        // so those fail again.
        Assert.Equal(damage.Reason == null, saved);
        // The failure was already reported at start-up, and repeating it at every save would fill
        // the log.
        Assert.Equal(errors.Count, capture.Texts(LogLevel.Error).Count());
        // A failed flush must not take the value from the running game.
        Assert.Equal(41, store.GetInt("Coins", 12));
        if (saved)
        {
            // A fresh capture, so the start-up error above is not counted against the rewritten
            // file, which has to open without any.
            using var after = _log.Capture();
            var again = PersistentStore.Open(_dir, _log);
            Assert.Equal(store.Values.OrderBy(p => p.Key), again.Values.OrderBy(p => p.Key));
            Assert.Empty(after.Texts(LogLevel.Error));
        }
    }

    [NotAsRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_without_write_permission_is_found_at_start_up()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, Good);
        // Read and execute allow listing the folder and opening its file, but not creating,
        // renaming or deleting anything in it.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The mode is restored even when a check fails; without write permission the temporary
        // folder could not be emptied afterwards.
        try
        {
            using var capture = _log.Capture();
            var store = PersistentStore.Open(_dir, _log);
            Assert.Equal(40, store.GetInt("Coins", 12));
            Assert.Equal("the folder is read-only or not yours", store.ProblemReason);
            Assert.Contains(_dir, Assert.Single(capture.Texts(LogLevel.Error)));
            Assert.False(store.Flush());
            // Still the single line from start-up: the failed flush adds none.
            Assert.Single(capture.Texts(LogLevel.Error));
            Assert.Equal(Good, File.ReadAllText(FilePath));
        }
        finally { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void Syncing_the_folder_after_a_save_goes_to_the_system_and_reports_its_refusal()
    {
        Directory.CreateDirectory(_dir);
        Assert.True(FolderSync.Sync(_dir, out var error));
        Assert.Null(error);
        // A missing folder is a simple way to make the system call fail without special
        // permissions.
        bool synced = FolderSync.Sync(Path.Combine(_dir, "missing"), out error);
        if (OperatingSystem.IsLinux())
        {
            Assert.False(synced);
            // The prefix names the step that was refused, here opening the folder.
            Assert.StartsWith("open: ", error);
        }
        else Assert.True(synced); // skipped quietly where there is no such call
    }

    [Fact]
    public void A_save_that_works_again_clears_the_problem()
    {
        var store = PersistentStore.Open(_dir, _log);
        // Put in place after the store was opened, so the trouble is met by the flush and not at
        // start-up.
        Directory.CreateDirectory(FilePath);
        Assert.False(store.Flush());
        Assert.Equal("a folder is in the way", store.ProblemReason);
        Directory.Delete(FilePath);
        // No value was set in between: a flush with nothing new still has to write, or the problem
        // could not clear.
        Assert.True(store.Flush());
        Assert.Null(store.Problem);
        Assert.Null(store.ProblemReason);
    }

    /// <summary>
    /// Both starts get the same time and so the same base name; the second file receives the suffix
    /// -1.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(_dir);
        var when = new DateTime(2026, 12, 22, 19, 15, 0);
        // Plain words are not JSON, so each start sets the file aside and frees the path for the
        // next. The different texts show which file ended up where.
        File.WriteAllText(FilePath, "first");
        PersistentStore.Open(_dir, _log, () => when);
        File.WriteAllText(FilePath, "second");
        PersistentStore.Open(_dir, _log, () => when);
        Assert.Equal("first", File.ReadAllText(Path.Combine(_dir, "progress.corrupt-20261222-191500.json")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(_dir, "progress.corrupt-20261222-191500-1.json")));
    }

    /// <summary>
    /// The format number is not a reason to refuse a file: as long as values can be read, unknown
    /// fields are passed over.
    /// </summary>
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
        // The file stays under its own name, so it was not treated as corrupt.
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
        // The store opened without trouble, so this is the first report of the problem and it has
        // to appear, once.
        Assert.Single(capture.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_in_memory_store_behaves_the_same_without_a_file()
    {
        var store = PersistentStore.InMemory(_log);
        store.SetInt("Coins", 3);
        // There is nothing to write, yet the result is true, so callers need not treat this kind
        // of store differently.
        Assert.True(store.Flush());
        Assert.Equal(3, store.GetInt("Coins", 12));
        store.DeleteKey("Coins");
        Assert.Equal(12, store.GetInt("Coins", 12));
        Assert.Null(store.FilePath);
    }
}

/// <summary>A test that needs file permissions to hold: root writes into a read-only folder all the same.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        // Windows is tested first, because file modes do not apply there whoever runs the tests.
        // If neither branch is taken, Skip stays null and xunit runs the test.
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes only";
        else if (Environment.UserName == "root") Skip = "runs as root, where a read-only folder does not stop writes (the injected case covers it)";
    }
}
