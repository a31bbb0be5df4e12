/*
 * Turns the build list file into entries whose position in Scenes is the build index. Read parses
 * the file, checks its shape and then walks the array, using SceneNameOf to split each file name
 * into number and name. Problems in the content are added to the caller's list instead of being
 * thrown, so one pass can report many; ContentLibrary.Load throws once it has collected them. Each
 * array item adds exactly one entry, even a bad one.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FruitVolley.Engine;

/// <summary>
/// content/build.json: { "scenes": ["0-MainMenu.json", "1-Orchard.json", ...] }, files in content/scenes/,
/// the position in the list being the build index. A scene's name is its file name without the "N-" prefix.
/// </summary>
internal sealed partial class BuildList
{
    public const string FileName = "build.json";
    public const string ScenesFolder = "scenes";

    public readonly record struct Entry(string FullPath, string Display, string Name);

    public List<Entry> Scenes { get; } = new();

    /// <summary>
    /// Needs digits, a hyphen and at least one more character, so "1-" is no match and stays whole
    /// as the name.
    /// </summary>
    [GeneratedRegex(@"^(\d+)-(.+)$")]
    private static partial Regex IndexedName();

    /// <summary>
    /// "12-Big-Match.json" gives index 12 and name "Big-Match"; "Orchard.json" gives null and
    /// "Orchard". A number too large for int also gives null, but its prefix is still removed.
    /// </summary>
    public static string SceneNameOf(string fileName, out int? index)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var m = IndexedName().Match(stem);
        index = m.Success && int.TryParse(m.Groups[1].Value, out var n) ? n : null;
        return m.Success ? m.Groups[2].Value : stem;
    }

    public static BuildList Read(string contentRoot, List<ContentProblem> problems)
    {
        var list = new BuildList();
        var full = Path.Combine(contentRoot, FileName);
        var display = ContentFiles.Display(contentRoot, full);
        using var doc = ContentFiles.Parse(full, display, problems);
        // Parse has already added the problem, so an empty list is enough here.
        if (doc == null) return list;
        var top = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            problems.Add(ContentProblem.InFile(display, "expected { \"scenes\": [\"0-MainMenu.json\", ...] }"));
            return list;
        }
        var values = new ReadContext(display, null, problems).Values;
        bool ok = true;
        foreach (var p in values.Members(top, new Where("", null, null), ref ok))
            if (p.Name != "scenes") problems.Add(new ContentProblem(display, "", null, p.Name, "unknown key (the build list has \"scenes\")"));
        // The game starts at build index 0, the main menu, and every level relies on its managers.
        if (scenes.GetArrayLength() == 0)
            problems.Add(new ContentProblem(display, "", null, "scenes", "the list is empty; it needs at least scene 0, the main menu"));
        // Maps each name to the first index that used it; later duplicates are reported against
        // that one. Case matters.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (var item in scenes.EnumerateArray())
        {
            // Advanced before any check, so an item skipped by continue still uses up its index.
            int buildIndex = i++;
            var field = $"scenes[{buildIndex}]";
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } file)
            {
                problems.Add(new ContentProblem(display, "", null, field, $"expected a scene file name, got {ValueReader.Got(item)}"));
                // The placeholder keeps later scenes in place: if item 1 is a number, item 2 still
                // lands at Scenes[2].
                list.Scenes.Add(new Entry("", display, $"#{buildIndex}"));
                continue;
            }
            var scenePath = Path.GetFullPath(Path.Combine(contentRoot, ScenesFolder, file));
            var name = SceneNameOf(file, out var written);
            // A file without a number prefix passes at any position; "2-Beach.json" listed at 1 is
            // reported.
            if (written is int n && n != buildIndex)
                problems.Add(new ContentProblem(display, "", null, field, $"\"{file}\" is named for build index {n} but listed at {buildIndex}"));
            if (names.TryGetValue(name, out var other))
                problems.Add(new ContentProblem(display, "", null, field, $"scene name \"{name}\" is also build index {other}"));
            else names[name] = buildIndex;
            if (!File.Exists(scenePath))
                problems.Add(new ContentProblem(display, "", null, field,
                    $"no file {ContentFiles.Display(contentRoot, scenePath)}{(buildIndex == 0 ? " (scene 0 is the main menu, where the game starts)" : "")}"));
            list.Scenes.Add(new Entry(scenePath, ContentFiles.Display(contentRoot, scenePath), name));
        }
        return list;
    }
}
