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

    /// <summary>Reads every table of the content folder's text/ folder; each problem is logged and a broken file left out.</summary>
    public void Load(string contentRoot, Logger log)
    {
        _tables.Clear();
        _reported.Clear();
        var problems = new List<ContentProblem>();
        foreach (var (language, table) in ReadAll(contentRoot, problems)) _tables[language] = table;
        foreach (var p in problems) log.Error(p.ToString());
    }

    /// <summary>
    /// Every language's table under content/text/, read as the other content files are: a problem for a missing
    /// folder or language (each of <see cref="UserSettings.Languages"/> needs its file), a file that does not parse,
    /// an entry that is not text or is given twice, and a key one language has and English has not, or the other way.
    /// A broken file is left out of what is returned.
    /// </summary>
    public static Dictionary<string, Dictionary<string, string>> ReadAll(string contentRoot, List<ContentProblem> problems)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder))
        {
            problems.Add(ContentProblem.InFile(ContentFiles.Display(contentRoot, folder),
                $"folder not found: the interface text is read from it ({string.Join(", ", UserSettings.Languages.Select(l => l + ".json"))})"));
            return tables;
        }
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList();
        foreach (var language in UserSettings.Languages)
        {
            var file = Path.Combine(folder, language + ".json");
            if (!files.Contains(file)) problems.Add(ContentProblem.InFile(ContentFiles.Display(contentRoot, file), "file not found: the interface in this language reads its text from it"));
        }
        foreach (var file in files)
        {
            var display = ContentFiles.Display(contentRoot, file);
            int before = problems.Count;
            using var doc = ContentFiles.Parse(file, display, problems);
            if (doc == null) continue;
            var table = Read(doc.RootElement, display, problems);
            if (problems.Count == before) tables[Path.GetFileNameWithoutExtension(file)] = table;
        }
        if (!tables.TryGetValue(English, out var english)) return tables;
        foreach (var (language, table) in tables)
        {
            if (language == English) continue;
            var display = ContentFiles.Display(contentRoot, Path.Combine(folder, language + ".json"));
            var missing = english.Keys.Where(k => !table.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
            var extra = table.Keys.Where(k => !english.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
            if (missing.Count > 0) problems.Add(ContentProblem.InFile(display, $"lacks {Keys(missing)}, which {English}.json has"));
            if (extra.Count > 0) problems.Add(ContentProblem.InFile(display, $"has {Keys(extra)}, which {English}.json lacks"));
        }
        return tables;
    }

    static string Keys(List<string> keys) => LogText.Cut(string.Join(", ", keys.Select(k => $"\"{k}\"")), 400);

    static Dictionary<string, string> Read(JsonElement root, string display, List<ContentProblem> problems)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add(ContentProblem.InFile(display, "the file must be one object of \"key\": \"text\" entries"));
            return table;
        }
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) problems.Add(new ContentProblem(display, "", null, p.Name, $"must be a text, got {LogText.Cut(p.Value.GetRawText())}"));
            else if (!table.TryAdd(p.Name, p.Value.GetString()!)) problems.Add(new ContentProblem(display, "", null, p.Name, "is given twice"));
        }
        return table;
    }

    /// <summary>
    /// A problem for every key a component of these objects asks for (<see cref="ITextKeys"/>) that the English
    /// table lacks, named by the file, the object and the component.
    /// </summary>
    public static void CheckKeys(IEnumerable<(string File, SceneObject Root)> objects, Dictionary<string, string> english, List<ContentProblem> problems)
    {
        foreach (var (file, root) in objects)
        {
            foreach (var c in root.GetComponentsInChildren<Component>(includeHidden: true))
            {
                if (c is not ITextKeys user) continue;
                foreach (var key in user.TextKeys)
                    if (key.Length > 0 && !english.ContainsKey(key))
                        problems.Add(new ContentProblem(file, c.Object.Path, c.GetType().Name, null, $"asks for the text \"{key}\", which {Folder}/{English}.json lacks"));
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

/// <summary>A component that shows interface text by key: the validator checks that every key it names is in the tables.</summary>
public interface ITextKeys
{
    IEnumerable<string> TextKeys { get; }
}

public sealed partial class World
{
    /// <summary>The interface text in the player's language.</summary>
    public TextTable Text { get; } = new();
}
