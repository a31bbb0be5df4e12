
namespace FruitVolley.Engine;

/// <summary>
/// Sprites described in content/sprites.json, by name: a size in pixels and layers painted in order, bottom first.
/// <code>
/// "Level/Orchard": { "size": [480, 352], "layers": [
///     { "shape": "Gradient/Vertical", "rect": [0, 0, 480, 352], "from": "#8FD3FF", "to": "#E8F7FF", "radius": 30 },
///     { "shape": "Circle", "center": [400, 300], "radius": 30, "color": "#FFD23F" },
///     { "sprite": "Icon/Star", "rect": [20, 20, 64, 64], "color": "#FFFFFF" } ] }
/// </code>
/// Pixels count from the bottom-left corner, y up; a rect is [x, y, width, height]. Shapes: "Rect", "RoundRect" (radius),
/// "Circle" (center + radius, or an ellipse filling rect), "Ring" (center, radius, thickness), "Star" (center, radius,
/// tips, inner as a fraction of radius), "Triangle" and "Polygon" (points), "Line" (points, width), "Gradient/Vertical"
/// (from = top, to = bottom), "Gradient/Horizontal" (from = left), "Gradient/Radial" (from = centre, rim = to; rect, radius
/// rounds the corners of the vertical and horizontal ones). "sprite" draws any built-in sprite or another sprite of the
/// file over rect, tinted by color. Any layer may take "color" (default white), "clip" ([x, y, w, h] or [x, y, w, h, radius]:
/// painted only inside it) and "repeat" ([count, dx, dy]: painted count times, each step further).
/// A sprite may also give "border" ([left, bottom, right, top], drawn nine-sliced) and "pixelsPerUnit".
/// The file is read by <see cref="SpriteReader"/> (the content reader's checks and problems); a broken entry is reported
/// in <see cref="Problems"/> and made as a placeholder (magenta checks), never thrown. Colours are written as in scenes.
/// Pictures are painted by <see cref="SpritePainter"/> on first request.
/// </summary>
public sealed class SpriteCatalog
{
    public const string FileName = "sprites.json";

    readonly Dictionary<string, SpriteRecipe> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    /// <summary>The file's name as problems show it.</summary>
    public string File { get; }
    public List<ContentProblem> Problems { get; } = new();
    public IEnumerable<string> Names => _entries.Keys;

    SpriteCatalog(string file) => File = file;

    /// <summary>Reads the file; a missing file is an empty catalogue.</summary>
    public static SpriteCatalog Load(string path, string? display = null)
    {
        var catalog = new SpriteCatalog(display ?? path);
        if (!System.IO.File.Exists(path)) return catalog;
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            catalog.Problems.Add(ContentProblem.InFile(catalog.File, $"cannot read the file: {e.Message}"));
            return catalog;
        }
        catalog.Read(text);
        return catalog;
    }

    static readonly Dictionary<string, (DateTime Stamp, long Length, SpriteCatalog Catalog)> SharedByPath = new();

    /// <summary>
    /// As <see cref="Load"/>, but one catalogue per file for the whole process (every world shares the painted
    /// pictures, as with the built-in sprites), read again when the file changes.
    /// </summary>
    public static SpriteCatalog Shared(string path, string? display = null)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        var stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        long length = info.Exists ? info.Length : -1;
        lock (SharedByPath)
        {
            if (SharedByPath.TryGetValue(full, out var c) && c.Stamp == stamp && c.Length == length) return c.Catalog;
            var catalog = Load(full, display);
            SharedByPath[full] = (stamp, length, catalog);
            return catalog;
        }
    }

    /// <summary>A catalogue from JSON text, <paramref name="file"/> naming it in problems.</summary>
    public static SpriteCatalog Parse(string json, string file)
    {
        var catalog = new SpriteCatalog(file);
        catalog.Read(json);
        return catalog;
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>Whether the entry was read without problems.</summary>
    public bool IsValid(string name) => _entries.TryGetValue(name, out var e) && !e.Broken;

    /// <summary>The painted sprite; a placeholder when its entry is broken; null when the file has no such sprite.</summary>
    public Sprite? Make(string name)
    {
        lock (_made) return MakeLocked(name);
    }

    Sprite? MakeLocked(string name)
    {
        if (_made.TryGetValue(name, out var done)) return done;
        if (!_entries.TryGetValue(name, out var entry)) return null;
        Sprite sprite;
        if (entry.Broken) sprite = Placeholder(name, entry.Width, entry.Height);
        else sprite = SpritePainter.Paint(name, entry, Resolve);
        _made[name] = sprite;
        return sprite;
    }

    // Built-in sprites first (they win over a file entry of the same name), then the file's; references were checked at reading.
    Sprite Resolve(string name) => SpriteShapes.Make(name) ?? MakeLocked(name) ?? Placeholder(name, 64, 64);

    /// <summary>What a broken sprite shows: magenta and dark checks with a white cross, hard to miss.</summary>
    public static Sprite Placeholder(string name, int width = 64, int height = 64)
    {
        width = Math.Clamp(width, 8, 256);
        height = Math.Clamp(height, 8, 256);
        var magenta = new Color(1f, 0f, 1f);
        var dark = new Color(0.15f, 0f, 0.2f);
        float cell = MathF.Max(4, MathF.Min(width, height) / 8f);
        var c = new SpriteCanvas(width, height);
        c.Fill(static _ => -1, p => ((int)(p.X / cell) + (int)(p.Y / cell)) % 2 == 0 ? magenta : dark);
        float w = MathF.Max(2, MathF.Min(width, height) / 10f);
        c.FillLine(new(w, w), new(width - w, height - w), w, Color.White).FillLine(new(w, height - w), new(width - w, w), w, Color.White);
        return c.ToSprite(name);
    }

    // ---------------------------------------------------------------- reading

    void Read(string json)
    {
        using var doc = ContentFiles.ParseText(json, File, Problems);
        if (doc == null) return;
        foreach (var (name, recipe) in SpriteReader.Read(doc.RootElement, File, Problems, isBuiltIn: n => SpriteShapes.Make(n) != null))
            _entries[name] = recipe;
        CheckUses();
    }

    // Sprite layers must name a built-in sprite or another entry, without going round in a circle.
    void CheckUses()
    {
        foreach (var (name, entry) in _entries)
            foreach (var (used, at) in entry.Uses)
            {
                if (entry.Broken) break;
                if (SpriteShapes.Make(used) != null) continue;
                if (!_entries.ContainsKey(used))
                {
                    entry.Broken = true;
                    Problems.Add(new ContentProblem(File, at.ObjectPath, null, at.Field, $"no sprite named \"{used}\""));
                }
                else if (Reaches(used, name, new HashSet<string>()))
                {
                    entry.Broken = true;
                    Problems.Add(new ContentProblem(File, at.ObjectPath, null, at.Field, $"\"{used}\" leads back to \"{name}\""));
                }
            }
    }

    bool Reaches(string from, string target, HashSet<string> seen)
    {
        if (from == target) return true;
        if (!seen.Add(from) || !_entries.TryGetValue(from, out var e)) return false;
        foreach (var (used, _) in e.Uses) if (Reaches(used, target, seen)) return true;
        return false;
    }
}
