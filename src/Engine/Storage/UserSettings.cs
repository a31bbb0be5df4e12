using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FruitVolley.Engine;

/// <summary>Anti-aliasing of the 3D picture: Auto is off on a software renderer (where it costs most) and on elsewhere.</summary>
public enum AntiAliasing { Auto, On, Off }

/// <summary>
/// The player's settings, one JSON file beside the saved progress ("settings.json"): volumes, display,
/// language, comfort (reduced motion, interface size, a high-contrast aim line) and the keyboard's keys. Read at start; a missing file means the defaults, a file that cannot be read means the defaults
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
    /// <summary>No camera shake, no sway of the picture, gentler interface tweens; the game's rules are the same.</summary>
    public bool ReducedMotion { get; set; }
    /// <summary>The interface's size against its normal size, 0.8 to 1.5 (as far as the window has room).</summary>
    public float InterfaceScale { get; set; } = 1f;
    public const float MinInterfaceScale = 0.8f, MaxInterfaceScale = 1.5f;
    /// <summary>The aim line drawn dark-edged and bright whatever skin is chosen, to stand out on any ground.</summary>
    public bool HighContrastAim { get; set; }
    /// <summary>The keyboard's keys for each action.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>Where the file lives; null keeps the settings in memory only (tests, headless runs without a store).</summary>
    public string? FilePath { get; }

    /// <summary>Raised after a change was made (and saved): the program applies what it can at once.</summary>
    public ClassEvent Changed { get; } = new();

    UserSettings(string? path) => FilePath = path;

    public static UserSettings InMemory() => new(null);

    /// <summary>
    /// Why the file is not written this session (it is there but could not be read, or is no file at all), or null.
    /// Changes then live in memory only: writing the defaults over an unread file would lose the player's settings.
    /// </summary>
    public string? NotSaved { get; private set; }

    /// <summary>The settings in this folder's file; the defaults when it is missing or cannot be read.</summary>
    public static UserSettings Load(string directory, Logger log) => Load(directory, log, () => DateTime.Now);

    internal static UserSettings Load(string directory, Logger log, Func<DateTime> now)
    {
        var settings = new UserSettings(Path.Combine(directory, FileName));
        var path = settings.FilePath!;
        var read = PlayerFile.Read(path, PlayerFile.SettingsCap);
        if (read.State == PlayerFileState.Missing) return settings;
        if (read.State != PlayerFileState.Read)
        {
            settings.NotSaved = read.Problem;
            log.Error($"settings {path} {read.Problem}; using the default settings, and changes will not be saved this session (the file is left as it is)");
            return settings;
        }
        var bytes = PlayerFile.Utf8(read.Bytes!, out var note);
        List<string> bad;
        try { bad = settings.Read(bytes); }
        catch (JsonException e)
        {
            // Like saved progress: the broken file is kept aside, and whatever values can still be made out are kept.
            var fresh = new UserSettings(path);
            var salvaged = fresh.Salvage(bytes);
            var aside = PlayerFile.MoveAside(path, now());
            if (aside == null) fresh.NotSaved = "could not be moved aside";
            log.Warning($"settings {path} is not valid JSON ({LogText.Cut(e.Message)}); "
                        + (salvaged > 0 ? $"kept the {salvaged} settings that could be made out, the rest take their defaults" : "using the default settings")
                        + (aside != null ? $"; the original is kept as {aside}" : "; it could not be moved aside, so changes will not be saved this session"));
            return fresh;
        }
        if (note != null) log.Warning($"settings {path} {note}; read it as such, and the next change writes it as UTF-8");
        if (bad.Count > 0) log.Warning($"{path}: {string.Join("; ", bad)}; those settings take their defaults");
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
            if (Take(p.Name, p.Value, out _) is { } problem) bad.Add($"\"{p.Name}\" {problem}");
        }
        return bad;
    }

    /// <summary>Null when the value was taken (or the name is a newer version's: <paramref name="known"/> false), else what is wrong with it. A new setting goes here only: reading and salvage both come through.</summary>
    string? Take(string name, JsonElement value, out bool known)
    {
        known = true;
        return name switch
        {
            "masterVolume" => Volume(value, v => MasterVolume = v),
            "musicVolume" => Volume(value, v => MusicVolume = v),
            "effectsVolume" => Volume(value, v => EffectsVolume = v),
            "fullscreen" => Flag(value, v => Fullscreen = v),
            "verticalSync" => Flag(value, v => VerticalSync = v),
            "antiAliasing" => Choice(value, Enum.GetNames<AntiAliasing>().Select(n => n.ToLowerInvariant()).ToArray(),
                v => AntiAliasing = Enum.Parse<AntiAliasing>(v, ignoreCase: true)),
            "resolutionScale" => Number(value, 0.5f, 1f, v => ResolutionScale = v),
            "language" => Choice(value, Languages, v => Language = v),
            "recordSessions" => Flag(value, v => RecordSessions = v),
            "reducedMotion" => Flag(value, v => ReducedMotion = v),
            "interfaceScale" => Number(value, MinInterfaceScale, MaxInterfaceScale, v => InterfaceScale = v),
            "highContrastAim" => Flag(value, v => HighContrastAim = v),
            "keys" => ReadKeys(value),
            _ => Unknown(out known), // a setting of a newer version: kept out of the way, not an error
        };
    }

    static string? Unknown(out bool known) { known = false; return null; }

    // "name": value pairs with a plain value, wherever they stand in a file that does not parse as a whole.
    static readonly Regex Pair = new("\"([A-Za-z0-9_]+)\"\\s*:\\s*(\"(?:[^\"\\\\\\r\\n]|\\\\.)*\"|true|false|-?[0-9][0-9.eE+-]*)(?=\\s*[,}\\r\\n/]|\\s*$)",
        RegexOptions.CultureInvariant);

    static readonly Regex KeysStart = new("\"keys\"\\s*:\\s*\\{", RegexOptions.CultureInvariant);

    /// <summary>Takes every sound value found in a broken file (cut short, a bare NaN); returns how many were taken.</summary>
    internal int Salvage(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        int taken = 0;
        // The player's own keys are worth keeping too: the "keys" object up to its end, or to where the file stops.
        int keysFrom = -1, keysTo = -1;
        if (KeysStart.Match(text) is { Success: true } k)
        {
            keysFrom = k.Index + k.Length;
            int end = text.IndexOf('}', keysFrom);
            keysTo = end < 0 ? text.Length : end;
            var found = new Dictionary<string, string>();
            foreach (Match m in Pair.Matches(text[..keysTo], keysFrom))
                if (m.Groups[2].Value.StartsWith('"')) found[m.Groups[1].Value] = m.Groups[2].Value;
            if (found.Count > 0)
            {
                var json = "{" + string.Join(",", found.Select(p => $"\"{p.Key}\":{p.Value}")) + "}";
                try
                {
                    using var keys = JsonDocument.Parse(json);
                    if (ReadKeys(keys.RootElement) == null) taken++;
                }
                catch (JsonException) { }
            }
        }
        foreach (Match m in Pair.Matches(text))
        {
            if (m.Index >= keysFrom && m.Index < keysTo) continue; // an action's key, not a setting
            try
            {
                using var value = JsonDocument.Parse(m.Groups[2].Value);
                if (Take(m.Groups[1].Value, value.RootElement, out bool known) == null && known) taken++;
            }
            catch (JsonException) { }
        }
        return taken;
    }

    /// <summary>
    /// "keys": {"aim": "Space", ...}. A name that is no key, or a key another action already has, leaves that action
    /// on its default; actions the file leaves out keep theirs.
    /// </summary>
    string? ReadKeys(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return $"must be an object of action names and key names, got {LogText.Cut(e.GetRawText())}";
        var keys = new Key?[KeyBindings.Actions.Length];
        var problems = new List<string>();
        foreach (var p in e.EnumerateObject())
        {
            if (KeyBindings.ActionNamed(p.Name) is not KeyAction action) continue; // a newer version's action
            var name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            if (!KeyBindings.TryParseKey(name, out var key) || !KeyBindings.CanBind(key))
                problems.Add($"\"{p.Name}\": {LogText.Cut(p.Value.GetRawText())} is no key to bind (it stays {KeyBindings.DefaultOf(action)})");
            else if (Array.IndexOf(keys, key) is int other and >= 0 && other != (int)action)
                problems.Add($"\"{p.Name}\": \"{key}\" is {KeyBindings.FileName((KeyAction)other)}'s key already (it stays {KeyBindings.DefaultOf(action)})");
            else keys[(int)action] = key;
        }
        // Actions the file leaves out (or whose key was refused) keep their defaults, where no other action took it.
        var read = new KeyBindings();
        foreach (var a in KeyBindings.Actions)
        {
            if (keys[(int)a] != null) continue;
            var fallback = KeyBindings.DefaultOf(a);
            if (Array.IndexOf(keys, fallback) >= 0)
            {
                problems.Add($"\"{KeyBindings.FileName(a)}\" has no key left (its {fallback} is taken); all keys are back to their defaults");
                Array.Fill(keys, null);
                break;
            }
            keys[(int)a] = fallback;
        }
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] is Key k) read.Set((KeyAction)i, k);
        Keys.CopyFrom(read);
        return problems.Count == 0 ? null : string.Join(", ", problems);
    }


    static string? Volume(JsonElement e, Action<float> set) => Number(e, 0f, 1f, set);

    static string? Number(JsonElement e, float min, float max, Action<float> set)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            return $"must be a number from {Text(min)} to {Text(max)}, got {LogText.Cut(e.GetRawText())}";
        // The file holds what the float was written as (0.8 for 0.8f, a hair below it as a double).
        if (d < min - 1e-6 || d > max + 1e-6) return $"must be from {Text(min)} to {Text(max)}, got {LogText.Cut(e.GetRawText())}";
        set(Math.Clamp((float)d, min, max));
        return null;
    }

    static string? Flag(JsonElement e, Action<bool> set)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"must be true or false, got {LogText.Cut(e.GetRawText())}";
        set(e.GetBoolean());
        return null;
    }

    static string? Choice(JsonElement e, string[] allowed, Action<string> set)
    {
        var v = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (v == null || !allowed.Contains(v, StringComparer.Ordinal)) return $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}, got {LogText.Cut(e.GetRawText())}";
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
            w.WriteBoolean("reducedMotion", ReducedMotion);
            w.WriteNumber("interfaceScale", Math.Round(InterfaceScale, 3));
            w.WriteBoolean("highContrastAim", HighContrastAim);
            w.WriteStartObject("keys");
            foreach (var a in KeyBindings.Actions) w.WriteString(KeyBindings.FileName(a), Keys[a].ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }

    /// <summary>Writes the settings (when they have a file) and tells the listeners. False, logged, when the file cannot be written.</summary>
    public bool Save(Logger log)
    {
        bool ok = NotSaved == null; // said once when the file was read
        if (FilePath != null && NotSaved == null)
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
