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

    /// <summary>The file, or null for a store that lives in memory only (tests, headless checks).</summary>
    public string? FilePath { get; }
    public string? TempPath => FilePath == null ? null : FilePath + ".tmp";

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
    /// store starts empty. Never throws for file problems.
    /// </summary>
    public static PersistentStore Open(string directory, Logger log) => Open(directory, log, () => DateTime.Now);

    internal static PersistentStore Open(string directory, Logger log, Func<DateTime> now)
    {
        var store = new PersistentStore(Path.Combine(Path.GetFullPath(directory), FileName), log);
        store.Load(now);
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    /// <summary>Erases every key (durable at the next flush).</summary>
    public void DeleteAll() => _values.Clear();
    public IReadOnlyDictionary<string, int> Values => _values;

    // ---------------------------------------------------------------- loading

    void Load(Func<DateTime> now)
    {
        var path = FilePath!;
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"saved data folder {Path.GetDirectoryName(path)} cannot be made ({e.Message}); progress will not be saved");
            return;
        }

        // A temporary file left by a crash mid-flush is never the good copy.
        TryDelete(TempPath!);

        if (!File.Exists(path)) return; // first run

        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            problem = Parse(bytes, _values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
        }
        if (problem == null) return;

        _values.Clear();
        var aside = MoveAside(path, now());
        _log.Error(aside != null
            ? $"saved progress {path} {problem}; kept it as {aside} and starting as a first run"
            : $"saved progress {path} {problem}; it could not be moved aside either; starting as a first run");
    }

    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the file, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return "is not valid JSON (" + e.Message + ")"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("values", out var values)) return "has no \"values\" object";
            if (values.ValueKind != JsonValueKind.Object) return "has a \"values\" entry that is not an object";
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    return $"has a value for \"{p.Name}\" that is not a 32-bit integer ({p.Value.GetRawText()})";
                into[p.Name] = v;
            }
        }
        return null;
    }

    string? MoveAside(string path, DateTime when)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var baseName = $"{stem}.corrupt-{when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int i = 0; i < 100; i++)
        {
            var target = Path.Combine(dir, (i == 0 ? baseName : $"{baseName}-{i}") + ".json");
            if (File.Exists(target)) continue;
            try { File.Move(path, target); return target; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target)) continue; // lost a race for the name
                return null;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- saving

    /// <summary>Makes every write so far durable. Returns false (and logs an error) when the file cannot be written; the old file is then untouched.</summary>
    public bool Flush()
    {
        if (FilePath == null) return true;
        var temp = TempPath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize(_values);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                BeforeTempWrite?.Invoke(fs);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true); // rename(2): atomic on the same file system
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"saved progress could not be written to {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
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
