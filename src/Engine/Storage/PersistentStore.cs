namespace FruitVolley.Engine;

/// <summary>
/// Saved progress: 32-bit integers by string key. Reads take the caller's default for an absent key;
/// writes change memory until <see cref="Flush"/>.
/// </summary>
public sealed partial class PersistentStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly Logger _log;

    /// <summary>The file, or null for a store that lives in memory only (tests, headless checks).</summary>
    public string? FilePath { get; }

    PersistentStore(string? filePath, Logger log) { FilePath = filePath; _log = log; }

    public static PersistentStore InMemory(Logger log) => new(null, log);

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteAll() => _values.Clear();
    public IReadOnlyDictionary<string, int> Values => _values;

    public void Flush()
    {
        if (FilePath == null) return;
        FlushToFile();
    }

    partial void FlushToFileCore();
    void FlushToFile() => FlushToFileCore();
}
