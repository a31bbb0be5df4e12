using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>
/// Saved progress: 32-bit integers by string key. Reads take the caller's default for an absent key;
/// writes change memory until <see cref="Flush"/>, which replaces the file atomically (temporary file,
/// sync, rename), so a crash leaves either the old file or the new one, never a torn one.
/// The file looks like <c>{"format": 1, "values": {"Coins": 12}}</c>; other top-level fields are ignored,
/// so a file written by a newer version still loads.
/// </summary>
public sealed partial class PersistentStore
{
    public const string FileName = "progress.json";
    public const string LogFileName = "fruitvolley.log";
    const int Format = 1;

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly Logger _log;
    /// <summary>The file is there but could not be read: it is never written over this session.</summary>
    bool _unreadable;

    /// <summary>The file, or null for a store that lives in memory only (tests, headless checks).</summary>
    public string? FilePath { get; }
    public string? TempPath => FilePath == null ? null : AtomicFile.TempPathOf(FilePath);

    /// <summary>Called with the open temporary file before it is written; tests make it fail halfway to stand in for a crash.</summary>
    internal Action<FileStream>? BeforeTempWrite { get; set; }

    PersistentStore(string? filePath, Logger log) { FilePath = filePath; _log = log; }

    public static PersistentStore InMemory(Logger log) => new(null, log);

    /// <summary>Where saved data lives unless the command line says otherwise: $XDG_DATA_HOME/FruitVolley, else ~/.local/share/FruitVolley.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Relative values are invalid by the XDG rules and are ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "FruitVolley");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FruitVolley");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "FruitVolley");
    }

    /// <summary>
    /// Opens the store in <paramref name="directory"/> (made if missing). An absent file is a first run.
    /// A file that cannot be read or parsed is moved aside under a dated name, logged as an error, and the
    /// store starts empty; a file with some bad values keeps the good ones (a copy of it is kept aside and the
    /// bad keys are named in one error). A folder that cannot take the file is found here and kept in
    /// <see cref="Problem"/>. Never throws for file problems.
    /// </summary>
    public static PersistentStore Open(string directory, Logger log) => Open(directory, log, () => DateTime.Now);

    /// <param name="beforeProbe">Called with the temporary file's path before start-up tries to make it; tests throw from it to stand in for a folder that refuses writes.</param>
    internal static PersistentStore Open(string directory, Logger log, Func<DateTime> now, Action<string>? beforeProbe = null)
    {
        var store = new PersistentStore(Path.Combine(Path.GetFullPath(directory), FileName), log);
        store.Load(now, beforeProbe);
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    /// <summary>Erases every key (durable at the next flush).</summary>
    public void DeleteAll() => _values.Clear();
    public IReadOnlyDictionary<string, int> Values => _values;

    // ---------------------------------------------------------------- what is wrong

    /// <summary>
    /// Why progress cannot be saved (with the path and the cause), found at start-up or by the last flush, or null
    /// while saving works. The game goes on in memory meanwhile and tells the player once.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>The cause in a few words for the player ("the disk is full"), or null while saving works.</summary>
    public string? ProblemReason { get; private set; }

    void SetProblem(string reason, string message)
    {
        // One error line per cause: a game that settles every level would otherwise repeat it each time.
        if (reason != ProblemReason) _log.Error(message);
        Problem = message;
        ProblemReason = reason;
    }

    /// <summary>The cause of a failed write in a few words: what the player can do something about.</summary>
    internal static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the folder is read-only or not yours",
        IOException io when (io.HResult & 0xFFFF) == ENOSPC || io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == EROFS || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the folder is read-only or not yours",
        _ => "the file cannot be written",
    };

    const int ENOSPC = 28, EROFS = 30;

    // ---------------------------------------------------------------- loading

    void Load(Func<DateTime> now, Action<string>? beforeProbe)
    {
        var path = FilePath!;
        var dir = Path.GetDirectoryName(path)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetProblem(Reason(e), $"saved data folder {dir} cannot be made ({e.Message}); progress will not be saved");
            return;
        }

        if (Directory.Exists(path))
            SetProblem("a folder is in the way", $"saved progress {path} is a folder, not a file; progress will not be saved until it is moved away");
        else if (Directory.Exists(TempPath!))
            SetProblem("a folder is in the way", $"saved progress cannot be written: {TempPath} is a folder, where the temporary file of each save goes; progress will not be saved until it is moved away");
        else
        {
            // A temporary file left by a crash mid-flush is never the good copy; making and removing it also
            // finds a folder that refuses writes now rather than at the first save.
            TryDelete(TempPath!);
            Probe(beforeProbe);
        }

        if (Directory.Exists(path)) return;
        var read = PlayerFile.Read(path, PlayerFile.ProgressCap);
        if (read.State == PlayerFileState.Missing) return; // first run
        if (read.State != PlayerFileState.Read)
        {
            // Not corrupt, just out of reach: writing a fresh file over it would lose every coin and level in it.
            _unreadable = true;
            SetProblem("the saved progress cannot be read",
                $"saved progress {path} {read.Problem}; playing on without it, and nothing will be saved this session (the file is left as it is)");
            return;
        }
        var bytes = PlayerFile.Utf8(read.Bytes!, out var note);
        var bad = new List<string>();
        var problem = Parse(bytes, _values, bad);
        if (problem != null) { Corrupt(path, problem, now); return; }
        if (note != null) _log.Warning($"saved progress {path} {note}; read it as such, and the next save writes it as UTF-8");
        if (bad.Count == 0) return;

        // The good keys stay; the bad ones read as their defaults. The file stays in place until the next
        // save rewrites it, and a copy keeps the original for whoever wants to look.
        var aside = PlayerFile.CopyAside(path, now());
        _log.Error($"saved progress {path} has bad values for {string.Join(", ", bad)}; those keys take their defaults and every other key is kept"
                   + (aside != null ? $"; the original is kept as {aside}" : "; the original could not be copied aside"));
    }

    void Probe(Action<string>? beforeProbe)
    {
        var temp = TempPath!;
        try
        {
            beforeProbe?.Invoke(temp);
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetProblem(Reason(e), $"saved progress cannot be written in {Path.GetDirectoryName(temp)} ({e.Message}); progress will not be saved");
            TryDelete(temp);
        }
    }

    void Corrupt(string path, string problem, Func<DateTime> now)
    {
        _values.Clear();
        var aside = PlayerFile.MoveAside(path, now());
        if (aside != null)
        {
            _log.Error($"saved progress {path} {problem}; kept it as {aside} and starting as a first run");
            return;
        }
        // Without a copy the file is the only trace of the player's progress: it is not written over.
        _unreadable = true;
        SetProblem("the saved progress cannot be read",
            $"saved progress {path} {problem}, and it could not be moved aside; starting as a first run, and nothing will be saved this session");
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every good value and names each key whose value is not a 32-bit
    /// integer in <paramref name="badKeys"/>; returns what is wrong with the file as a whole, or null.
    /// </summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into, List<string>? badKeys = null)
    {
        // An editor may have put a byte-order mark in front.
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return "is not valid JSON (" + e.Message + ")"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("values", out var values)) return "has no \"values\" object";
            if (values.ValueKind != JsonValueKind.Object) return "has a \"values\" entry that is not an object";
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) into[p.Name] = v;
                else badKeys?.Add(Quoted(p.Name, p.Value.GetRawText()));
            }
        }
        return null;
    }

    static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    static string Quoted(string key, string raw) => $"\"{key}\" ({(raw.Length > 40 ? raw[..40] + "..." : raw)})";

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Makes every write so far durable. Returns false when the file cannot be written: the old file is then
    /// untouched, <see cref="Problem"/> says why (logged once per cause) and the values stay in memory.
    /// </summary>
    public bool Flush()
    {
        if (FilePath == null) return true;
        if (_unreadable) return false; // said once at start-up
        var temp = TempPath!;
        if (Directory.Exists(FilePath))
        {
            SetProblem("a folder is in the way", $"saved progress could not be written: {FilePath} is a folder, not a file");
            return false;
        }
        if (Directory.Exists(temp))
        {
            SetProblem("a folder is in the way", $"saved progress could not be written: {temp} is a folder, where the temporary file of each save goes");
            return false;
        }
        var failure = AtomicFile.Write(FilePath, Serialize(_values), out var syncError, BeforeTempWrite);
        if (failure != null)
        {
            SetProblem(Reason(failure), $"saved progress could not be written to {FilePath}: {failure.Message}");
            return false;
        }
        if (syncError != null)
            _log.Warning($"saved progress {FilePath} is written but its folder could not be synced ({syncError})");
        if (Problem != null) _log.Info($"saved progress {FilePath} can be written again");
        Problem = null;
        ProblemReason = null;
        return true;
    }

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys stay readable in the file (the store may hold non-ASCII keys).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static byte[] Serialize(Dictionary<string, int> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
