/*
 * Records one headless monkey session with the built program and replays it in further processes,
 * whose stores are separate from the recorded one. The recording is made on first use of Recorded
 * and shared by the tests, so they read its file and write only to copies. One test holds the
 * playback to the same figures, saved progress and log. The other spoils a copy in one of four
 * ways, expects a refusal that leaves the store untouched, then plays the same copy with
 * --replay-anyway.
 */
using System.Text.RegularExpressions;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>Records sessions with the built program and plays them back in fresh processes, as a player or CI would.</summary>
public class ReplayTests
{
    static string NewFolder() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fv-replay-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>Every file of a folder with its bytes, to show nothing in it changed.</summary>
    static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>Log lines less their times and the lines about the recording itself.</summary>
    static List<string> LogLines(string store) =>
        File.ReadAllLines(Path.Combine(store, PersistentStore.LogFileName)).Select(l => l.Length > 24 ? l[24..] : l)
            .Where(l => !Regex.IsMatch(l, @"^\[info\] (recorded|replaying|replayed|the daily run of) |ads: wrote .*ads\.json")).ToList();

    /// <summary>
    /// Lazy runs the program for whichever test asks first and hands the same tuple to later ones;
    /// if an assertion in here fails, the stored exception fails them as well.
    /// </summary>
    static readonly Lazy<(string Store, string File, ProgramRun Run)> Recorded = new(() =>
    {
        var store = NewFolder();
        // Settings that touch play: other keys aim, a larger interface moves every button under the pointer.
        File.WriteAllText(Path.Combine(store, UserSettings.FileName), "{\"interfaceScale\": 1.4, \"reducedMotion\": true, \"keys\": {\"aim\": \"Tab\", \"itemCycle\": \"Space\"}}\n");
        var file = Path.Combine(store, "monkey.fvr");
        var run = ProgramRun.Run("--headless", "--monkey", "--seed", "3", "--scene", "4", "--seconds", "40", "--record", file, "--report", "--store", store);
        Assert.True(run.ExitCode == 0, run.Errors);
        return (store, file, run);
    });

    [Fact]
    public void A_recorded_monkey_session_plays_back_with_the_same_figures_progress_and_log()
    {
        var (store, file, recorded) = Recorded.Value;
        // The new store holds no settings file, so equal figures also show that playback does not
        // need to find the recorded keys and interface scale there.
        var replayStore = NewFolder();
        var replayed = ProgramRun.Run("--headless", "--replay", file, "--report", "--store", replayStore);
        Assert.True(replayed.ExitCode == 0, replayed.Errors);
        // Two reports without play figures would compare equal, so the recorded one must first be
        // seen to count inputs.
        Assert.Contains("inputs", recorded.PlayFigures);
        Assert.Equal(recorded.PlayFigures, replayed.PlayFigures);
        Assert.Equal(File.ReadAllBytes(Path.Combine(store, PersistentStore.FileName)),
            File.ReadAllBytes(Path.Combine(SessionReplays.PlaybackDirectory(replayStore), PersistentStore.FileName)));
        Assert.Equal(LogLines(store), LogLines(replayStore));
        // The player's own progress is not the playback's.
        Assert.False(File.Exists(Path.Combine(replayStore, PersistentStore.FileName)));
    }

    /// <summary>
    /// The first value picks the switch case in the test, the second is a regular expression its
    /// error output must match. A name without a case would leave the copy whole, and the expected
    /// refusal would not come.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "byte", @"monkey\.fvr: damaged at frame \d+" },
        { "cut", @"monkey\.fvr: cut short at frame \d+" },
        { "content", @"its content differs \(templates/[^ ]+\.json changed\)" },
        { "version", @"recorded with version 0\.1 build 00000000, this is " },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cut_or_foreign_recording_is_refused_with_its_reason_and_changes_nothing(string damage, string message)
    {
        var (_, original, _) = Recorded.Value;
        var dir = NewFolder();
        var file = Path.Combine(dir, "monkey.fvr");
        var bytes = File.ReadAllBytes(original);
        var extra = new List<string>();
        // The recording opens with two text lines; the body starts just after the second newline.
        // With newlines at 40 and 90, bodyAt is 91.
        int bodyAt = Array.IndexOf(bytes, (byte)'\n', Array.IndexOf(bytes, (byte)'\n') + 1) + 1;
        switch (damage)
        {
            // Flips the lowest bit of the byte halfway through the body: with bodyAt 91 and 1000
            // body bytes, that is byte 591. The two opening lines stay intact.
            case "byte": bytes[bodyAt + (bytes.Length - bodyAt) / 2] ^= 0x01; break;
            // Keeps the opening lines and the first third of the body, so the header still reads
            // and the end is missing.
            case "cut": bytes = bytes[..(bodyAt + (bytes.Length - bodyAt) / 3)]; break;
            case "content":
                var content = Path.Combine(dir, "content");
                Assert.True(ContentPaths.TryFindContentRoot(out var root));
                foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(content, Path.GetRelativePath(root, f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(f, to);
                }
                // Ordinal order makes the choice of template the same on each machine.
                var template = Directory.GetFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).First();
                // A trailing newline means nothing in JSON, so the content still loads and plays
                // while its bytes differ from those recorded.
                File.AppendAllText(template, "\n");
                extra.AddRange(["--content", content]);
                break;
            case "version":
                var recording = Recording.Parse(original, bytes);
                recording.Header.GameVersion = "0.1 build 00000000";
                // FirstLines is not public, so it is looked up by name; renaming it breaks this
                // case at run time, not at compile time.
                var first = typeof(RecordingFormat).GetMethod("FirstLines", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
                var lines = (byte[])first.Invoke(null, [recording.Header])!;
                // Only the opening lines are rewritten; the body is carried over byte for byte,
                // which leaves the version as the difference to report.
                bytes = [.. lines, .. bytes[bodyAt..]];
                break;
        }
        File.WriteAllBytes(file, bytes);

        var store = NewFolder();
        File.WriteAllText(Path.Combine(store, PersistentStore.FileName), "{\"format\": 1, \"values\": {\"Coins\": 5}}\n");
        // Taken while the store holds nothing but the save, so even a new log file left by the
        // refused run would fail the comparison.
        var before = Snapshot(store);
        var refused = ProgramRun.Run(["--headless", "--replay", file, "--report", "--store", store, .. extra]);
        Assert.Equal(1, refused.ExitCode);
        Assert.Matches(message, refused.Errors);
        Assert.Contains(file, refused.Errors);
        Assert.Equal(before, Snapshot(store));

        // Asked to, it plays as far as it goes, with a warning.
        var anyway = ProgramRun.Run(["--headless", "--replay", file, "--replay-anyway", "--report", "--store", store, .. extra]);
        Assert.True(anyway.ExitCode == 0, anyway.Errors);
        Assert.Contains("all the same", anyway.Errors);
    }
}
