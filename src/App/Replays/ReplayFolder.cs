using System.Globalization;

namespace FruitVolley.App;

/// <summary>
/// The replays/ folder beside the progress: the last few window sessions, the daily runs and the sessions kept
/// because something went wrong. Sessions beyond the last <see cref="KeepSessions"/> go, and then the oldest of
/// anything while the folder is over <see cref="MaxBytes"/> (sessions first, then kept and daily ones).
/// </summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const int KeepSessions = 5;
    public const long MaxBytes = 50L << 20;
    const string SessionPrefix = "session-";
    /// <summary>Beside a session that logged an error: the five-session rule leaves it alone.</summary>
    public const string KeepMark = ".keep";

    public static string Of(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>A new session file name from the local time (a second one in the same second gets a number).</summary>
    public static string NewSessionPath(string folder, DateTime now)
    {
        var stem = SessionPrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + Engine.RecordingFormat.Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}{Engine.RecordingFormat.Extension}");
        return path;
    }

    public static string DailyPath(string folder, DateOnly day) =>
        Path.Combine(folder, "daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + Engine.RecordingFormat.Extension);

    public static bool IsKept(string recording) => File.Exists(recording + KeepMark);

    public static void MarkKept(string recording)
    {
        try { File.WriteAllBytes(recording + KeepMark, []); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Applies the rules, sparing <paramref name="current"/> (the session being recorded); returns the files removed.</summary>
    public static List<string> Prune(string folder, string? current = null, int keepSessions = KeepSessions, long maxBytes = MaxBytes)
    {
        var removed = new List<string>();
        if (!Directory.Exists(folder)) return removed;
        var all = new DirectoryInfo(folder).GetFiles("*" + Engine.RecordingFormat.Extension)
            .Where(f => current == null || !SamePath(f.FullName, current))
            // Names carry the time they were started; the file time breaks ties and orders other names.
            .OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
        bool IsSession(FileInfo f) => f.Name.StartsWith(SessionPrefix, StringComparison.Ordinal) && !IsKept(f.FullName);

        var sessions = all.Where(IsSession).ToList();
        // The one being recorded is one of the five.
        int allowed = current == null ? keepSessions : keepSessions - 1;
        for (int i = 0; i < sessions.Count - allowed; i++) Remove(sessions[i], all, removed);

        long total = all.Sum(f => f.Length) + (current != null && File.Exists(current) ? new FileInfo(current).Length : 0);
        foreach (var f in all.Where(IsSession).Concat(all.Where(f => !IsSession(f))).ToList())
        {
            if (total <= maxBytes) break;
            total -= f.Length;
            Remove(f, all, removed);
        }
        return removed;
    }

    static void Remove(FileInfo f, List<FileInfo> all, List<string> removed)
    {
        try
        {
            f.Delete();
            var mark = f.FullName + KeepMark;
            if (File.Exists(mark)) File.Delete(mark);
            removed.Add(f.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        all.Remove(f);
    }

    static bool SamePath(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}
