using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>Anti-aliasing of the 3D picture: Auto is off on a software renderer (where it costs most) and on elsewhere.</summary>
public enum AntiAliasing { Auto, On, Off }

/// <summary>
/// The player's settings, one JSON file beside the saved progress ("settings.json"): volumes, display and
/// language. Read at start; a missing file means the defaults, a file that cannot be read means the defaults
/// with one logged line (a bad value alone takes its default, the rest are kept). Written atomically like the
/// progress, only when the player changes something. Reach it as <c>world.Settings</c>.
/// </summary>
public sealed class UserSettings
{
    public const string FileName = "settings.json";
    public static readonly string[] Languages = ["en", "zh"];

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Fullscreen { get; set; }
    public bool VerticalSync { get; set; } = true;
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Auto;
    /// <summary>The 3D picture's size against the window, 0.5 to 1 (the UI is always drawn sharp).</summary>
    public float ResolutionScale { get; set; } = 1f;
    /// <summary>The interface language: "en" or "zh".</summary>
    public string Language { get; set; } = "en";
    /// <summary>Window sessions record themselves into replays/ (the last few are kept).</summary>
    public bool RecordSessions { get; set; } = true;

    /// <summary>Where the file lives; null keeps the settings in memory only (tests, headless runs without a store).</summary>
    public string? FilePath { get; }

    /// <summary>Raised after a change was made (and saved): the program applies what it can at once.</summary>
    public ClassEvent Changed { get; } = new();

    UserSettings(string? path) => FilePath = path;

    public static UserSettings InMemory() => new(null);

    /// <summary>The settings in this folder's file; the defaults when it is missing or cannot be read.</summary>
    public static UserSettings Load(string directory, Logger log)
    {
        var settings = new UserSettings(Path.Combine(directory, FileName));
        var path = settings.FilePath!;
        if (!File.Exists(path)) return settings;
        try
        {
            var bad = settings.Read(File.ReadAllBytes(path));
            if (bad.Count > 0) log.Warning($"{path}: {string.Join("; ", bad)}; those settings take their defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            var fresh = new UserSettings(path);
            log.Warning($"{path} could not be read ({e.Message}); using the default settings");
            return fresh;
        }
        return settings;
    }

    /// <summary>Reads a file's text into these settings; returns a line for each value that was not taken.</summary>
    internal List<string> Read(byte[] bytes)
    {
        var bad = new List<string>();
        // An editor may have put a byte-order mark in front.
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string? problem = p.Name switch
            {
                "masterVolume" => Volume(p.Value, v => MasterVolume = v),
                "musicVolume" => Volume(p.Value, v => MusicVolume = v),
                "effectsVolume" => Volume(p.Value, v => EffectsVolume = v),
                "fullscreen" => Flag(p.Value, v => Fullscreen = v),
                "verticalSync" => Flag(p.Value, v => VerticalSync = v),
                "antiAliasing" => Choice(p.Value, Enum.GetNames<AntiAliasing>().Select(n => n.ToLowerInvariant()).ToArray(),
                    v => AntiAliasing = Enum.Parse<AntiAliasing>(v, ignoreCase: true)),
                "resolutionScale" => Number(p.Value, 0.5f, 1f, v => ResolutionScale = v),
                "language" => Choice(p.Value, Languages, v => Language = v),
                "recordSessions" => Flag(p.Value, v => RecordSessions = v),
                _ => null, // a setting of a newer version: kept out of the way, not an error
            };
            if (problem != null) bad.Add($"\"{p.Name}\" {problem}");
        }
        return bad;
    }

    static string? Volume(JsonElement e, Action<float> set) => Number(e, 0f, 1f, set);

    static string? Number(JsonElement e, float min, float max, Action<float> set)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            return $"must be a number from {Text(min)} to {Text(max)}, got {e.GetRawText()}";
        if (d < min || d > max) return $"must be from {Text(min)} to {Text(max)}, got {e.GetRawText()}";
        set((float)d);
        return null;
    }

    static string? Flag(JsonElement e, Action<bool> set)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"must be true or false, got {e.GetRawText()}";
        set(e.GetBoolean());
        return null;
    }

    static string? Choice(JsonElement e, string[] allowed, Action<string> set)
    {
        var v = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (v == null || !allowed.Contains(v, StringComparer.Ordinal)) return $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}, got {e.GetRawText()}";
        set(v);
        return null;
    }

    static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", Math.Round(MasterVolume, 3));
            w.WriteNumber("musicVolume", Math.Round(MusicVolume, 3));
            w.WriteNumber("effectsVolume", Math.Round(EffectsVolume, 3));
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("verticalSync", VerticalSync);
            w.WriteString("antiAliasing", AntiAliasing.ToString().ToLowerInvariant());
            w.WriteNumber("resolutionScale", Math.Round(ResolutionScale, 3));
            w.WriteString("language", Language);
            w.WriteBoolean("recordSessions", RecordSessions);
            w.WriteEndObject();
        }
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }

    /// <summary>Writes the settings (when they have a file) and tells the listeners. False, logged, when the file cannot be written.</summary>
    public bool Save(Logger log)
    {
        bool ok = true;
        if (FilePath != null)
        {
            var failure = AtomicFile.Write(FilePath, Serialize(), out var syncProblem);
            if (failure != null)
            {
                log.Error($"settings could not be written to {FilePath}: {failure.Message}");
                ok = false;
            }
            else if (syncProblem != null) log.Warning($"settings {FilePath} are written but their folder could not be synced ({syncProblem})");
        }
        Changed.Raise();
        return ok;
    }
}

public sealed partial class World
{
    /// <summary>The player's settings (volumes, display, language).</summary>
    public UserSettings Settings { get; set; } = UserSettings.InMemory();
}
