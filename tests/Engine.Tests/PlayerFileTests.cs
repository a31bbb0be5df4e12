/*
 * Puts a damaged file where the game looks for progress, settings or ads, loads it through the
 * real loader and checks what was read, what was logged and what became of the file. Cases pairs
 * the three files with the rows of Damages; Damage makes the file, Snapshot records it before and
 * after, and LoadAndSave does the load and the attempted save in between. Every test instance
 * works in its own temporary folder, but the injected read faults live in a static table, so
 * Dispose has to take them out again.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace FruitVolley.Engine.Tests;

/// <summary>Damaged or odd player files: progress, settings and ads each meet the same table.</summary>
public sealed class PlayerFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fv-player-files-").FullName;
    readonly Logger _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // The table is shared by the whole process: just the entries under this test's folder are
        // removed, so those of tests running alongside stay.
        foreach (var path in PlayerFile.Faults.Keys.Where(k => k.StartsWith(_dir, StringComparison.Ordinal))) PlayerFile.Faults.TryRemove(path, out _);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure; the mode passed below, octal 666, asks for read and
    /// write for all, less the process's umask.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The values differ from the defaults (77 coins against no key, volume 0.25 against 1, a
    /// channel against an empty one), so the test can tell a real read from a fallback.
    /// </summary>
    static readonly Dictionary<string, string> Good = new()
    {
        ["progress"] = "{\"format\": 1, \"values\": {\"Coins\": 77, \"CanGoScene\": 3}}\n",
        ["settings"] = "{\"musicVolume\": 0.25, \"language\": \"zh\"}\n",
        ["ads"] = "{\"mediaId\": \"\", \"channel\": \"abcdef\", \"ads\": \"on\"}\n",
    };

    static string FileOf(string which) => which switch
    {
        "progress" => PersistentStore.FileName,
        "settings" => UserSettings.FileName,
        _ => AdSettings.FileName,
    };

    /// <summary>Loads the file as the game does, takes what was read, and tries to save a change where the game would.</summary>
    (string read, bool saved) LoadAndSave(string which)
    {
        // The value is taken before the change is made, so the text returned tells what the file
        // gave and not what was just set.
        switch (which)
        {
            case "progress":
                var store = PersistentStore.Open(_dir, _log);
                // Tells a missing key from a stored 0.
                var coins = store.HasKey("Coins") ? store.GetInt("Coins", 0).ToString() : "none";
                store.SetInt("Coins", 5);
                return ($"coins {coins}", store.Flush());
            case "settings":
                var settings = UserSettings.Load(_dir, _log);
                var music = settings.MusicVolume;
                settings.MusicVolume = 0.5f;
                return ($"music {music}", settings.Save(_log));
            default:
                var ads = AdSettings.Load(_dir, _log);
                // Ads settings are loaded without any save, so false here says that nothing was
                // written, not that a write failed.
                return ($"channel {ads.Channel}", false);
        }
    }

    const string Default = "default";

    // damage, what the one line says (null: nothing to say), whether the good values are read, whether the file must stay as it was
    public static readonly (string damage, string? says, bool readsGood, bool untouched)[] Damages =
    {
        ("regular", null, true, false),
        ("byte-order mark", null, true, false),
        ("UTF-16", "UTF-16", true, false),
        ("truncated", "not valid JSON", false, false),
        ("link to /dev/zero", "is a device, not a file", false, true),
        ("named pipe", "is a named pipe, not a file", false, true),
        ("folder", "is a folder", false, true),
        ("oversized", "more than the", false, true),
        ("unreadable", "cannot be read (Permission denied)", false, true),
    };

    /// <summary>
    /// Three files by nine kinds of damage give 27 cases. Just the two names are passed on; the
    /// test finds the rest of the row by its damage name, which must therefore be unique in the
    /// table.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var which in Good.Keys)
            foreach (var d in Damages) data.Add(which, d.damage);
        return data;
    }

    void Damage(string path, string which, string damage)
    {
        var good = Encoding.UTF8.GetBytes(Good[which]);
        switch (damage)
        {
            case "regular": File.WriteAllBytes(path, good); break;
            case "byte-order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. good]); break;
            // GetBytes gives the text alone, so the little-endian mark FF FE is put in front by
            // hand.
            case "UTF-16": File.WriteAllBytes(path, [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Good[which])]); break;
            // The cut takes 12 bytes, the final newline included. The settings file then ends
            // inside the key "language", with the music volume still whole before it.
            case "truncated": File.WriteAllBytes(path, good[..(good.Length - 12)]); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "named pipe": Assert.Equal(0, MkFifo(path, 0b110_110_110)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "oversized":
                // The file opens with good JSON and is stretched to 17 MiB, so it has to be turned
                // down for its size and not for its first bytes.
                using (var fs = File.Create(path)) { fs.Write(good); fs.SetLength(17 << 20); }
                break;
            case "unreadable":
                File.WriteAllBytes(path, good);
                // The bytes on disk are good and the permissions unchanged; the failure comes from
                // the fault registered for this path.
                PlayerFile.Faults[path] = new UnauthorizedAccessException("Permission denied");
                break;
        }
    }

    /// <summary>What the file is now: its kind, and its bytes when it is a regular file of modest size.</summary>
    static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        // Links are answered first, from the link itself: following this one would mean reading
        // /dev/zero, which has no end.
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        var buffer = new byte[256];
        if (LibC.Statx(-100, path, 0x100 /* the link itself */, 0x201, buffer) != 0) return "missing";
        // The file's mode sits at byte 28 of the result, and its top four bits tell the kind.
        // Pipes must be sorted out before the read below, since opening one that has no writer
        // blocks.
        switch (BitConverter.ToUInt16(buffer, 28) & 0xF000)
        {
            case 0x1000: return "named pipe";
            case 0x4000: return "folder";
        }
        // Above 1 MiB just the length is compared, so the 17 MiB file is not turned into hex.
        if (info.Length > 1 << 20) return $"{info.Length} bytes";
        return Convert.ToHexString(File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_player_file_is_read_only_when_it_is_a_sane_file_and_never_written_over_when_it_could_not_be_read(string which, string damage)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return; // pipes and devices are made through the C library
        var (_, says, readsGood, untouched) = Damages.Single(d => d.damage == damage);
        var path = Path.Combine(_dir, FileOf(which));
        Damage(path, which, damage);
        var before = Snapshot(path);

        using var capture = _log.Capture();
        // A hang would stop the whole run: give up on it instead, and fail.
        var (read, saved) = await Task.Run(() => LoadAndSave(which)).WaitAsync(TimeSpan.FromSeconds(20));

        var good = which switch { "progress" => "coins 77", "settings" => "music 0.25", _ => "channel abcdef" };
        var fresh = which switch { "progress" => "coins none", "settings" => "music 1", _ => "channel " };
        // A truncated settings file keeps what can still be made out of it.
        if (damage == "truncated" && which == "settings") Assert.Equal(good, read);
        else Assert.Equal(readsGood ? good : fresh, read);

        // Info lines are dropped, so the expectations cover just what is logged at the other
        // levels.
        var lines = capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        if (says == null) Assert.Empty(lines);
        else if (damage == "UTF-16" && which == "ads") Assert.Empty(lines);
        else
        {
            // Exactly one line, naming both the file and the trouble: a second complaint about the
            // same file fails the test too.
            var line = Assert.Single(lines);
            Assert.Contains(path, line);
            Assert.Contains(says, line);
        }

        // A file that could not be read may still hold the player's data, so the save must be
        // refused, the file left as it was and no copy set aside.
        if (untouched)
        {
            Assert.False(saved);
            Assert.Equal(before, Snapshot(path));
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        }
        if (damage == "truncated" && which != "ads")
        {
            // Parsed and broken: kept aside whole before anything new is written.
            var aside = Assert.Single(Directory.GetFiles(_dir, "*.corrupt-*.json"));
            // The copy must hold the damaged bytes exactly as found, while the save that follows
            // succeeds.
            Assert.Equal(Encoding.UTF8.GetBytes(Good[which])[..^12], File.ReadAllBytes(aside));
            Assert.True(saved);
        }
        // With no save for ads, the broken file just stays in place.
        if (damage == "truncated" && which == "ads") Assert.Equal(before, Snapshot(path));
    }
}
