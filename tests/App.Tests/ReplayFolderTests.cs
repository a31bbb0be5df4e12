namespace FruitVolley.App.Tests;

public class ReplayFolderTests
{
    /// <summary>A replays folder with files of these names and sizes, oldest first.</summary>
    static string Folder(params (string Name, int Bytes)[] files)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fv-replays-" + Guid.NewGuid().ToString("N"))).FullName;
        var t = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, new byte[bytes]);
            File.SetLastWriteTimeUtc(path, t = t.AddMinutes(1));
        }
        return dir;
    }

    static string[] Left(string dir) => Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void The_last_five_sessions_stay_with_the_one_being_recorded_among_them()
    {
        var dir = Folder(("session-1.fvr", 10), ("session-2.fvr", 10), ("session-3.fvr", 10), ("session-4.fvr", 10),
            ("session-5.fvr", 10), ("session-6.fvr", 10), ("daily-2026-12-01.fvr", 10), ("session-7.fvr", 10));
        File.WriteAllBytes(Path.Combine(dir, "session-2.fvr" + ReplayFolder.KeepMark), []);

        ReplayFolder.Prune(dir, current: Path.Combine(dir, "session-7.fvr"));

        // 7 is being recorded; 4, 5 and 6 and 3 make five; 1 goes; 2 logged an error and is kept; the daily run stays.
        Assert.Equal(["daily-2026-12-01.fvr", "session-2.fvr", "session-2.fvr.keep", "session-3.fvr", "session-4.fvr",
            "session-5.fvr", "session-6.fvr", "session-7.fvr"], Left(dir));
    }

    [Theory]
    // Over the cap, the oldest plain sessions go first, then the oldest of the rest; the current one never.
    [InlineData(100, new[] { "daily-a.fvr", "session-2.fvr", "session-3.fvr", "session-now.fvr" })]
    [InlineData(60, new[] { "daily-a.fvr", "session-now.fvr" })]
    [InlineData(1, new[] { "session-now.fvr" })]
    public void Past_the_size_cap_the_oldest_recordings_go(long cap, string[] left)
    {
        var dir = Folder(("daily-a.fvr", 30), ("session-1.fvr", 30), ("session-2.fvr", 20), ("session-3.fvr", 20), ("session-now.fvr", 20));
        ReplayFolder.Prune(dir, current: Path.Combine(dir, "session-now.fvr"), maxBytes: cap);
        Assert.Equal(left, Left(dir));
    }
}
