using System.Numerics;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>A broken part of the sprite file: which file, which sprite (empty for the whole file), which field.</summary>
public sealed record SpriteProblem(string File, string Sprite, string Field, string Message)
{
    /// <summary>The sprite, the field and the message, without the file.</summary>
    public string Detail =>
        Sprite.Length == 0 ? Message
        : Field.Length == 0 ? $"sprite \"{Sprite}\": {Message}"
        : $"sprite \"{Sprite}\", {Field}: {Message}";

    public override string ToString() => $"{File}: {Detail}";
}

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
/// A broken entry is reported in <see cref="Problems"/> and made as a placeholder (magenta checks), never thrown.
/// Pictures are painted on first request.
/// </summary>
public sealed class SpriteCatalog
{
    public const string FileName = "sprites.json";
    const int MaxSize = 1024;

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    /// <summary>The file's name as problems show it.</summary>
    public string File { get; }
    public List<SpriteProblem> Problems { get; } = new();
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
            catalog.Problems.Add(new SpriteProblem(catalog.File, "", "", e.Message));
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
        else
        {
            var canvas = new SpriteCanvas(entry.Width, entry.Height);
            foreach (var layer in entry.Layers) layer(canvas, Resolve);
            sprite = canvas.ToSprite(name, entry.Border, entry.PixelsPerUnit);
        }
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

    delegate void Layer(SpriteCanvas canvas, Func<string, Sprite> resolve);

    sealed class Entry
    {
        public int Width = 64, Height = 64;
        public Vector4 Border;
        public float PixelsPerUnit = 1f;
        public readonly List<Layer> Layers = new();
        public readonly List<(string Sprite, string Field)> Uses = new();
        public bool Broken;
    }

    /// <summary>A field that cannot be read: its path within the entry and why.</summary>
    sealed class FieldException(string field, string message) : Exception(message)
    {
        public string Field { get; } = field;
    }

    void Read(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Problems.Add(new SpriteProblem(File, "", "", $"not valid JSON: {e.Message}"));
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problems.Add(new SpriteProblem(File, "", "", "expected an object of sprites by name"));
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name.Length == 0) { Problems.Add(new SpriteProblem(File, "", "", "a sprite with an empty name")); continue; }
                var entry = new Entry();
                if (SpriteShapes.Make(p.Name) != null)
                {
                    Problems.Add(new SpriteProblem(File, p.Name, "", "is the name of a built-in sprite, which is used instead"));
                    continue;
                }
                try { ReadEntry(p.Value, entry); }
                catch (FieldException e)
                {
                    entry.Broken = true;
                    Problems.Add(new SpriteProblem(File, p.Name, e.Field, e.Message));
                }
                _entries[p.Name] = entry;
            }
        }
        CheckUses();
    }

    // Sprite layers must name a built-in sprite or another entry, without going round in a circle.
    void CheckUses()
    {
        foreach (var (name, entry) in _entries)
            foreach (var (used, field) in entry.Uses)
            {
                if (entry.Broken) break;
                if (SpriteShapes.Make(used) != null) continue;
                if (!_entries.ContainsKey(used))
                {
                    entry.Broken = true;
                    Problems.Add(new SpriteProblem(File, name, field, $"no sprite named \"{used}\""));
                }
                else if (Reaches(used, name, new HashSet<string>()))
                {
                    entry.Broken = true;
                    Problems.Add(new SpriteProblem(File, name, field, $"\"{used}\" leads back to \"{name}\""));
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

    static void ReadEntry(JsonElement e, Entry entry)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FieldException("", $"expected an object with \"size\" and \"layers\", got {Kind(e)}");
        bool sized = false, layered = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "size":
                    var s = Numbers(p.Value, "size", 2, 2);
                    if (s[0] != MathF.Floor(s[0]) || s[1] != MathF.Floor(s[1]) || s[0] < 1 || s[1] < 1 || s[0] > MaxSize || s[1] > MaxSize)
                        throw new FieldException("size", $"expected [width, height], whole pixels 1 to {MaxSize}, got {p.Value.GetRawText()}");
                    entry.Width = (int)s[0]; entry.Height = (int)s[1];
                    sized = true;
                    break;
                case "border":
                    var b = Numbers(p.Value, "border", 4, 4);
                    entry.Border = new Vector4(b[0], b[1], b[2], b[3]);
                    break;
                case "pixelsPerUnit":
                    entry.PixelsPerUnit = Number(p.Value, "pixelsPerUnit");
                    if (entry.PixelsPerUnit <= 0) throw new FieldException("pixelsPerUnit", "must be above 0");
                    break;
                case "layers": layered = true; break;
                default: throw new FieldException(p.Name, "unknown field (expected size, layers, border, pixelsPerUnit)");
            }
        }
        if (!sized) throw new FieldException("size", "missing: give [width, height] in pixels");
        if (!layered) throw new FieldException("layers", "missing: give a list of layers");
        var layers = e.GetProperty("layers");
        if (layers.ValueKind != JsonValueKind.Array) throw new FieldException("layers", $"expected a list of layers, got {Kind(layers)}");
        int i = 0;
        foreach (var l in layers.EnumerateArray())
        {
            entry.Layers.Add(ReadLayer(l, $"layers[{i}]", entry));
            i++;
        }
    }

    static readonly string[] ShapeNames =
        { "Rect", "RoundRect", "Circle", "Ring", "Star", "Triangle", "Polygon", "Line", "Gradient/Vertical", "Gradient/Horizontal", "Gradient/Radial" };

    static Layer ReadLayer(JsonElement e, string at, Entry entry)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FieldException(at, $"expected a layer object, got {Kind(e)}");
        var f = new Fields(e, at);
        var color = f.Color("color", Color.White);
        Func<Vector2, float>? clip = null;
        Rect? clipRect = null;
        if (f.Has("clip"))
        {
            var c = f.Numbers("clip", 4, 5);
            var r = new Rect(c[0], c[1], c[2], c[3]);
            if (r.width <= 0 || r.height <= 0) throw new FieldException(at + ".clip", "width and height must be above 0");
            clipRect = r;
            clip = Sdf.RoundRect(r.Min, r.Max, c.Length == 5 ? c[4] : 0f);
        }
        int count = 1;
        var step = Vector2.Zero;
        if (f.Has("repeat"))
        {
            var r = f.Numbers("repeat", 3, 3);
            if (r[0] != MathF.Floor(r[0]) || r[0] < 1 || r[0] > 256) throw new FieldException(at + ".repeat", "expected [count, dx, dy], count a whole number 1 to 256");
            count = (int)r[0];
            step = new Vector2(r[1], r[2]);
        }

        bool hasShape = f.Has("shape"), hasSprite = f.Has("sprite");
        if (hasShape == hasSprite) throw new FieldException(at, "give either \"shape\" or \"sprite\"");

        if (hasSprite)
        {
            var name = f.String("sprite");
            var rect = f.Rect("rect");
            f.EndOfLayer();
            entry.Uses.Add((name, at + ".sprite"));
            return (canvas, resolve) =>
            {
                var sprite = resolve(name);
                for (int k = 0; k < count; k++)
                {
                    var r = Shift(rect, step * k);
                    canvas.Draw(sprite, r, color, clip);
                }
            };
        }

        var shape = f.String("shape");
        Func<Vector2, float> distance;
        Rect bounds;
        Func<Vector2, Color>? colorAt = null;
        switch (shape)
        {
            case "Rect":
            case "RoundRect":
            {
                var r = f.Rect("rect");
                float radius = shape == "RoundRect" ? f.Number("radius", 0f) : 0f;
                distance = Sdf.RoundRect(r.Min, r.Max, MathF.Max(radius, 0f));
                bounds = r;
                break;
            }
            case "Circle":
                if (f.Has("rect"))
                {
                    var r = f.Rect("rect");
                    distance = Sdf.Ellipse(r.Center, r.Size * 0.5f);
                    bounds = r;
                }
                else
                {
                    var centre = f.Point("center");
                    float radius = f.Positive("radius");
                    distance = Sdf.Circle(centre, radius);
                    bounds = Around(centre, radius);
                }
                break;
            case "Ring":
            {
                var centre = f.Point("center");
                float radius = f.Positive("radius"), thickness = f.Positive("thickness");
                distance = Sdf.Ring(centre, radius, thickness);
                bounds = Around(centre, radius + thickness * 0.5f);
                break;
            }
            case "Star":
            {
                var centre = f.Point("center");
                float radius = f.Positive("radius");
                float tips = f.Number("tips", 5), inner = f.Number("inner", 0.45f);
                if (tips != MathF.Floor(tips) || tips < 3 || tips > 32) throw new FieldException(at + ".tips", "expected a whole number 3 to 32");
                if (inner <= 0 || inner > 1) throw new FieldException(at + ".inner", "expected a fraction of the radius above 0, at most 1");
                distance = Sdf.Polygon(Sdf.StarPoints(centre, (int)tips, radius, radius * inner));
                bounds = Around(centre, radius);
                break;
            }
            case "Triangle":
            case "Polygon":
            {
                var pts = f.Points("points", 3, shape == "Triangle" ? 3 : 256);
                distance = Sdf.Polygon(pts);
                bounds = BoundsOf(pts, 0);
                break;
            }
            case "Line":
            {
                var pts = f.Points("points", 2, 256);
                float width = f.Positive("width", 4f);
                distance = Polyline(pts, width * 0.5f);
                bounds = BoundsOf(pts, width * 0.5f);
                break;
            }
            case "Gradient/Vertical":
            case "Gradient/Horizontal":
            case "Gradient/Radial":
            {
                var r = f.Has("rect") ? f.Rect("rect") : new Rect(0, 0, entry.Width, entry.Height);
                var from = f.Color("from", Color.White);
                var to = f.Color("to", Color.White.WithAlpha(0));
                if (shape == "Gradient/Radial")
                {
                    distance = Sdf.Ellipse(r.Center, r.Size * 0.5f);
                    var c = r.Center; var half = r.Size * 0.5f;
                    colorAt = p => Color.Lerp(from, to, ((p - c) / half).Length());
                }
                else
                {
                    distance = Sdf.RoundRect(r.Min, r.Max, MathF.Max(f.Number("radius", 0f), 0f));
                    colorAt = shape == "Gradient/Vertical"
                        ? p => Color.Lerp(from, to, (r.yMax - p.Y) / r.height)
                        : p => Color.Lerp(from, to, (p.X - r.x) / r.width);
                }
                bounds = r;
                break;
            }
            default:
                throw new FieldException(at + ".shape", $"unknown shape \"{shape}\" (expected {string.Join(", ", ShapeNames)})");
        }
        f.EndOfLayer();

        return (canvas, _) =>
        {
            for (int k = 0; k < count; k++)
            {
                var off = step * k;
                var area = Shift(bounds, off);
                if (clipRect is { } cr) area = Rect.Intersect(area, cr);
                if (area.width <= 0 || area.height <= 0) continue;
                Func<Vector2, float> d = k == 0 ? distance : p => distance(p - off);
                if (clip != null) { var inner = d; d = p => MathF.Max(inner(p), clip(p)); }
                if (colorAt != null)
                {
                    var at0 = colorAt;
                    Func<Vector2, Color> ca = k == 0 ? p => at0(p) * color : p => at0(p - off) * color;
                    canvas.Fill(d, ca, area);
                }
                else canvas.Fill(d, color, area);
            }
        };
    }

    static Func<Vector2, float> Polyline(Vector2[] pts, float radius)
    {
        if (pts.Length == 2) return Sdf.Segment(pts[0], pts[1], radius);
        var parts = new Func<Vector2, float>[pts.Length - 1];
        for (int i = 0; i < parts.Length; i++) parts[i] = Sdf.Segment(pts[i], pts[i + 1], radius);
        return p =>
        {
            float d = float.MaxValue;
            foreach (var s in parts) d = MathF.Min(d, s(p));
            return d;
        };
    }

    static Rect Shift(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);
    static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, r * 2, r * 2);

    static Rect BoundsOf(Vector2[] pts, float grow)
    {
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.FromMinMax(min - new Vector2(grow), max + new Vector2(grow));
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    static float Number(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var x) || !float.IsFinite(x))
            throw new FieldException(field, $"expected a number, got {Kind(v)}");
        return x;
    }

    static float[] Numbers(JsonElement v, string field, int min, int max)
    {
        string want = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array) throw new FieldException(field, $"expected {want}, got {Kind(v)}");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw new FieldException(field, $"expected {want}, got {n}");
        var result = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray()) { result[i] = Number(x, $"{field}[{i}]"); i++; }
        return result;
    }

    /// <summary>A layer's fields, read by name; any field left unread at the end is unknown.</summary>
    readonly struct Fields(JsonElement e, string at)
    {
        readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public bool Has(string key) => e.TryGetProperty(key, out _);

        JsonElement Get(string key)
        {
            _read.Add(key);
            return e.TryGetProperty(key, out var v) ? v : throw new FieldException($"{at}.{key}", "missing");
        }

        public string String(string key)
        {
            var v = Get(key);
            if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } s) throw new FieldException($"{at}.{key}", $"expected a name, got {Kind(v)}");
            return s;
        }

        public float Number(string key, float fallback)
        {
            _read.Add(key);
            return e.TryGetProperty(key, out var v) ? SpriteCatalog.Number(v, $"{at}.{key}") : fallback;
        }

        public float Positive(string key, float fallback = float.NaN)
        {
            _read.Add(key);
            if (!e.TryGetProperty(key, out var v))
                return float.IsNaN(fallback) ? throw new FieldException($"{at}.{key}", "missing") : fallback;
            float x = SpriteCatalog.Number(v, $"{at}.{key}");
            return x > 0 ? x : throw new FieldException($"{at}.{key}", $"must be above 0, got {v.GetRawText()}");
        }

        public float[] Numbers(string key, int min, int max) => SpriteCatalog.Numbers(Get(key), $"{at}.{key}", min, max);

        public Vector2 Point(string key)
        {
            var p = Numbers(key, 2, 2);
            return new Vector2(p[0], p[1]);
        }

        public Rect Rect(string key)
        {
            var r = Numbers(key, 4, 4);
            if (r[2] <= 0 || r[3] <= 0) throw new FieldException($"{at}.{key}", $"expected [x, y, width, height] with a size above 0, got {e.GetProperty(key).GetRawText()}");
            return new Rect(r[0], r[1], r[2], r[3]);
        }

        public Vector2[] Points(string key, int min, int max)
        {
            var v = Get(key);
            string field = $"{at}.{key}";
            string want = min == max ? $"a list of {min} points [x, y]" : $"a list of at least {min} points [x, y]";
            if (v.ValueKind != JsonValueKind.Array) throw new FieldException(field, $"expected {want}, got {Kind(v)}");
            int n = v.GetArrayLength();
            if (n < min || n > max) throw new FieldException(field, $"expected {want}, got {n}");
            var pts = new Vector2[n];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                var p = SpriteCatalog.Numbers(x, $"{field}[{i}]", 2, 2);
                pts[i++] = new Vector2(p[0], p[1]);
            }
            return pts;
        }

        public Color Color(string key, Color fallback)
        {
            _read.Add(key);
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && Engine.Color.TryParseHex(v.GetString()!, out var c)) return c;
            throw new FieldException($"{at}.{key}", $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Kind(v)}");
        }

        /// <summary>Marks "clip", "repeat" and the kind as read, then rejects anything else.</summary>
        public void EndOfLayer()
        {
            _read.Add("clip"); _read.Add("repeat"); _read.Add("shape"); _read.Add("sprite");
            foreach (var p in e.EnumerateObject())
                if (!_read.Contains(p.Name)) throw new FieldException($"{at}.{p.Name}", "unknown field for this layer");
        }
    }
}
