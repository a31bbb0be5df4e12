using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>
/// The interface text in each language: one JSON file per language under content/text/ ("en.json", "zh.json"),
/// mapping a key to the text shown. English is the fallback: a key missing from the current language shows its
/// English text, and a key missing everywhere shows the key; each such gap is logged once. Chinese is used only
/// when a font with its glyphs was found (<see cref="CjkFontAvailable"/>); otherwise the game stays in English
/// and says so once. Reach it as <c>world.Text</c>.
/// </summary>
public sealed class TextTable
{
    public const string Folder = "text";
    public const string English = "en";

    readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    bool _warnedNoFont;

    /// <summary>The language shown now (the player's choice when it can be drawn, else English).</summary>
    public string Language { get; private set; } = English;

    /// <summary>Whether a font with CJK glyphs is installed; the window sets it at start, tests set it by hand.</summary>
    public bool CjkFontAvailable { get; set; }

    /// <summary>Raised when <see cref="Language"/> changes: labels take their new text.</summary>
    public ClassEvent Changed { get; } = new();

    /// <summary>Whether the interface can be shown in that language.</summary>
    public bool CanShow(string language) => language == English || (language == "zh" && CjkFontAvailable) ||
        (language != "zh" && _tables.ContainsKey(language));

    /// <summary>Reads every table of the content folder's text/ folder; a broken file is logged and left out.</summary>
    public void Load(string contentRoot, Logger log)
    {
        _tables.Clear();
        _reported.Clear();
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var language = Path.GetFileNameWithoutExtension(file);
            try { _tables[language] = Parse(File.ReadAllText(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                log.Error($"{ContentFiles.Display(contentRoot, file)}: {e.Message}; that language's text is left out");
            }
        }
    }

    /// <summary>A table from a file's text: one object of strings.</summary>
    public static Dictionary<string, string> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file must be one object of \"key\": \"text\" entries");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{p.Name}\" must be a text, got {p.Value.GetRawText()}");
            if (!table.TryAdd(p.Name, p.Value.GetString()!)) throw new FormatException($"\"{p.Name}\" is given twice");
        }
        return table;
    }

    /// <summary>Sets one language's entries by code (tests, tools).</summary>
    public void Set(string language, Dictionary<string, string> entries) => _tables[language] = entries;

    /// <summary>
    /// Shows the interface in the language asked for, or in English when it cannot be drawn (one warning per run).
    /// Raises <see cref="Changed"/> when the shown language changes.
    /// </summary>
    public void Apply(string requested, Logger log)
    {
        var language = requested;
        if (!CanShow(requested))
        {
            if (!_warnedNoFont)
            {
                _warnedNoFont = true;
                log.Warning(requested == "zh"
                    ? "no font with Chinese glyphs is installed (Noto Sans CJK, WenQuanYi or Droid Sans Fallback; FRUITVOLLEY_FONT_CJK names one); the interface stays in English"
                    : $"no interface text for the language \"{requested}\"; the interface stays in English");
            }
            language = English;
        }
        if (language == Language) return;
        Language = language;
        Changed.Raise();
    }

    /// <summary>
    /// The text of a key in the shown language; where it is missing, the English text, then
    /// <paramref name="fallback"/> (the key itself when not given); each gap logged once.
    /// </summary>
    public string Get(string key, Logger log, string? fallback = null)
    {
        if (_tables.TryGetValue(Language, out var table) && table.TryGetValue(key, out var text)) return text;
        _tables.TryGetValue(English, out var english);
        string? englishText = null;
        english?.TryGetValue(key, out englishText);
        if (_reported.Add(Language + "\n" + key))
        {
            log.Warning(englishText != null
                ? $"{Folder}/{Language}.json has no \"{key}\"; showing the English text"
                : $"{Folder}/{English}.json has no \"{key}\"; showing {(fallback != null ? "the label's own text" : "the key")}");
        }
        return englishText ?? fallback ?? key;
    }

    /// <summary>Every character a language's table uses (for loading just those glyphs), in order.</summary>
    public int[] CodePoints(string language)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        if (_tables.TryGetValue(language, out var table))
        {
            foreach (var text in table.Values)
            {
                for (int i = 0; i < text.Length; i++)
                {
                    int cp = char.ConvertToUtf32(text, i);
                    if (char.IsHighSurrogate(text[i])) i++;
                    set.Add(cp);
                }
            }
        }
        return set.ToArray();
    }
}

public sealed partial class World
{
    /// <summary>The interface text in the player's language.</summary>
    public TextTable Text { get; } = new();
}
