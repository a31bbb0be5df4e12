/*
 * Turns the parsed JSON of sprite definitions into recipes, which hold size, border and layers but
 * no pixels. Read walks the entries, ReadEntry checks one entry's own fields and hands each layer
 * to ReadLayer, and both look up members through a Fields wrapper that turns a bad value into a
 * Stop. Stop is caught only in Read, so a problem in a layer ends its whole entry while the next
 * entry is still read. Problems gather in the list the caller passes in. Order inside an entry
 * matters, since a layer may fall back on the size read before it.
 */
using System.Numerics;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>What a layer of a sprite entry paints: a shape, a gradient, or another sprite.</summary>
internal enum LayerKind { Sprite, Rect, RoundRect, Circle, Ellipse, Ring, Star, Polygon, Line, GradientVertical, GradientHorizontal, GradientRadial }

/// <summary>One layer as read from the file; only the members its kind uses are set.</summary>
internal sealed class LayerRecipe
{
    public LayerKind Kind;
    public Color Color = Color.White;
    /// <summary>Painted only inside it, its corners rounded by <see cref="ClipRadius"/>.</summary>
    public Rect? Clip;
    /// <summary>
    /// Stays 0 when the clip was given as four numbers; a fifth number sets it.
    /// </summary>
    public float ClipRadius;
    /// <summary>Painted <see cref="Count"/> times, each <see cref="Step"/> further.</summary>
    public int Count = 1;
    public Vector2 Step;
    public Rect Rect;
    public Vector2 Center;
    /// <summary>
    /// Radius is the corner radius for round rects and for vertical and horizontal gradients, and
    /// the shape's own radius for circles, rings and stars. Inner is a fraction of Radius, above 0
    /// and at most 1, not a length.
    /// </summary>
    public float Radius, Thickness, Inner, Width;
    public int Tips;
    public Vector2[] Points = Array.Empty<Vector2>();
    public Color From, To;
    public string Sprite = "";
}

/// <summary>One sprite entry as read from the file: its size, nine-slice border and layers, bottom first.</summary>
internal sealed class SpriteRecipe
{
    /// <summary>
    /// A recipe that breaks before its size is accepted keeps these values, so even a broken one
    /// has a usable size.
    /// </summary>
    public int Width = 64, Height = 64;
    /// <summary>
    /// Left, bottom, right, top in X, Y, Z, W, the order in which the file gives them.
    /// </summary>
    public Vector4 Border;
    public float PixelsPerUnit = 1f;
    public readonly List<LayerRecipe> Layers = new();
    /// <summary>The sprites its layers draw, with the field that names each.</summary>
    public readonly List<(string Sprite, Where At)> Uses = new();
    /// <summary>Read with a problem: painted as the placeholder.</summary>
    public bool Broken;
}

/// <summary>
/// Reads content/sprites.json into <see cref="SpriteRecipe"/>s with the content reader, so numbers, colours, unknown and
/// repeated keys are checked and reported as in scene files (file, sprite, field). Painting is the catalogue's business.
/// The first problem of an entry stops its reading; the entry is kept, broken, so its name still resolves.
/// </summary>
internal static class SpriteReader
{
    /// <summary>
    /// Largest width or height in pixels, itself allowed: 1024 passes, 1025 is refused.
    /// </summary>
    public const int MaxSize = 1024;

    /// <summary>
    /// The keys Fields.End accepts for an entry. A key that ReadEntry starts to read must be added
    /// here too, or every entry using it is reported as having an unknown key.
    /// </summary>
    static readonly string[] EntryKeys = { "size", "layers", "border", "pixelsPerUnit" };

    /// <summary>
    /// Maps the name in the file to the kind to paint and the keys that shape may have besides the
    /// shared ones. Triangle and Polygon share a kind and differ only in how many points ReadLayer
    /// accepts. Circle lists the keys of both its forms, and ReadLayer narrows them once it knows
    /// which form was given. The names are also printed in the message for an unknown shape.
    /// </summary>
    static readonly Dictionary<string, (LayerKind Kind, string[] Keys)> Shapes = new()
    {
        ["Rect"] = (LayerKind.Rect, new[] { "rect" }),
        ["RoundRect"] = (LayerKind.RoundRect, new[] { "rect", "radius" }),
        ["Circle"] = (LayerKind.Circle, new[] { "center", "radius", "rect" }),
        ["Ring"] = (LayerKind.Ring, new[] { "center", "radius", "thickness" }),
        ["Star"] = (LayerKind.Star, new[] { "center", "radius", "tips", "inner" }),
        ["Triangle"] = (LayerKind.Polygon, new[] { "points" }),
        ["Polygon"] = (LayerKind.Polygon, new[] { "points" }),
        ["Line"] = (LayerKind.Line, new[] { "points", "width" }),
        ["Gradient/Vertical"] = (LayerKind.GradientVertical, new[] { "rect", "radius", "from", "to" }),
        ["Gradient/Horizontal"] = (LayerKind.GradientHorizontal, new[] { "rect", "radius", "from", "to" }),
        ["Gradient/Radial"] = (LayerKind.GradientRadial, new[] { "rect", "from", "to" }),
    };

    /// <summary>
    /// Keys allowed on a layer of either sort; ReadLayer appends "shape" or "sprite" and the keys
    /// that go with it.
    /// </summary>
    static readonly string[] LayerKeys = { "color", "clip", "repeat" };

    /// <summary>A problem already recorded: the entry stops being read.</summary>
    sealed class Stop : Exception;

    /// <summary>Every entry of the file by name, in file order; problems added to <paramref name="problems"/>.</summary>
    public static Dictionary<string, SpriteRecipe> Read(JsonElement top, string file, List<ContentProblem> problems, Func<string, bool> isBuiltIn)
    {
        var specs = new Dictionary<string, SpriteRecipe>(StringComparer.Ordinal);
        if (top.ValueKind != JsonValueKind.Object)
        {
            problems.Add(ContentProblem.InFile(file, $"expected an object of sprites by name, got {ValueReader.Got(top)}"));
            return specs;
        }
        // One value reader serves the whole file, so problems from all entries land in the
        // caller's list. It starts without a sprite name; each entry's Where supplies that.
        var values = new ReadContext(file, null, problems).Values;
        // Required by Members but not looked at afterwards: trouble among the top-level names does
        // not stop the remaining entries from being read.
        bool ok = true;
        foreach (var p in values.Members(top, new Where("", null, null), ref ok))
        {
            if (p.Name.Length == 0) { problems.Add(ContentProblem.InFile(file, "a sprite with an empty name")); continue; }
            // Built-in names are left out of the result altogether, not kept as broken recipes, so
            // the built-in sprite of that name stays the one in use.
            if (isBuiltIn(p.Name))
            {
                problems.Add(new ContentProblem(file, p.Name, null, null, "is the name of a built-in sprite, which is used instead"));
                continue;
            }
            var recipe = new SpriteRecipe();
            // The recipe is filled in place, so after a Stop it still holds what was read before
            // the problem: perhaps the size, some layers and their Uses. Check Broken before
            // relying on its contents.
            try { ReadEntry(p.Value, recipe, values, new Where(p.Name, null, null)); }
            catch (Stop) { recipe.Broken = true; }
            specs[p.Name] = recipe;
        }
        return specs;
    }

    static void ReadEntry(JsonElement e, SpriteRecipe recipe, ValueReader values, Where at)
    {
        if (e.ValueKind != JsonValueKind.Object) Fail(values, at, $"expected an object with \"size\" and \"layers\", got {ValueReader.Got(e)}");
        var f = new Fields(e, at, values);
        var size = f.Floats("size", 2, 2, "[width, height]");
        // Comparing with the floor refuses fractions (64.5 against 64) and also NaN, which equals
        // nothing. With the range test this makes the casts to int below exact.
        if (size[0] != MathF.Floor(size[0]) || size[1] != MathF.Floor(size[1]) || size[0] < 1 || size[1] < 1 || size[0] > MaxSize || size[1] > MaxSize)
            Fail(values, at.Member("size"), $"expected [width, height], whole pixels 1 to {MaxSize}, got {f.Raw("size")}");
        recipe.Width = (int)size[0];
        recipe.Height = (int)size[1];
        if (f.Has("border"))
        {
            var b = f.Floats("border", 4, 4, "[left, bottom, right, top]");
            recipe.Border = new Vector4(b[0], b[1], b[2], b[3]);
        }
        if (f.Has("pixelsPerUnit")) recipe.PixelsPerUnit = f.Positive("pixelsPerUnit");
        // Fetched before End, so a missing list is reported ahead of an unknown key. The layers
        // themselves are read only after End, once the entry's own keys have all been accepted.
        var layers = f.Get("layers", "give a list of layers");
        f.End("a sprite", EntryKeys);
        if (layers.ValueKind != JsonValueKind.Array) Fail(values, at.Member("layers"), $"expected a list of layers, got {ValueReader.Got(layers)}");
        // Counts layers from 0 so that a problem names the one it is in. Layers are added in file
        // order, which is the painting order, bottom first.
        int i = 0;
        foreach (var l in layers.EnumerateArray()) recipe.Layers.Add(ReadLayer(l, recipe, values, at.Member("layers").Index(i++)));
    }

    static LayerRecipe ReadLayer(JsonElement e, SpriteRecipe recipe, ValueReader values, Where at)
    {
        if (e.ValueKind != JsonValueKind.Object) Fail(values, at, $"expected a layer object, got {ValueReader.Got(e)}");
        var f = new Fields(e, at, values);
        var layer = new LayerRecipe { Color = f.Color("color", Color.White) };
        if (f.Has("clip"))
        {
            var c = f.Floats("clip", 4, 5, "[x, y, width, height] or [x, y, width, height, radius]");
            // A clip without area is refused, as nothing could be painted inside it.
            if (c[2] <= 0 || c[3] <= 0) Fail(values, at.Member("clip"), "width and height must be above 0");
            layer.Clip = new Rect(c[0], c[1], c[2], c[3]);
            layer.ClipRadius = c.Length == 5 ? c[4] : 0f;
        }
        if (f.Has("repeat"))
        {
            var r = f.Floats("repeat", 3, 3, "[count, dx, dy]");
            // The count must be whole and in range before the cast: [3, 10, 0] becomes Count 3 and
            // Step (10, 0), while 2.5 or 0 copies are refused. The step may be zero or negative.
            if (r[0] != MathF.Floor(r[0]) || r[0] < 1 || r[0] > 256) Fail(values, at.Member("repeat"), "expected [count, dx, dy], count a whole number 1 to 256");
            layer.Count = (int)r[0];
            layer.Step = new Vector2(r[1], r[2]);
        }

        bool hasShape = f.Has("shape"), hasSprite = f.Has("sprite");
        // The two flags are equal both when neither key is present and when both are, so one test
        // refuses both cases.
        if (hasShape == hasSprite) Fail(values, at, "give either \"shape\" or \"sprite\"");
        if (hasSprite)
        {
            layer.Kind = LayerKind.Sprite;
            layer.Sprite = f.Name("sprite");
            layer.Rect = f.Rect("rect");
            f.End("a sprite layer", LayerKeys.Append("sprite").Append("rect"));
            // Recorded only once the layer has passed its checks. Whether a sprite of that name
            // exists is not tested here; the stored place lets a later check point at this field.
            recipe.Uses.Add((layer.Sprite, at.Member("sprite")));
            return layer;
        }

        var shape = f.Name("shape");
        // Names match exactly, case included. Fail throws, so known is filled in whenever the
        // lines below run.
        if (!Shapes.TryGetValue(shape, out var known))
            Fail(values, at.Member("shape"), $"unknown shape \"{shape}\" (expected {string.Join(", ", Shapes.Keys)})");
        layer.Kind = known.Kind;
        switch (known.Kind)
        {
            case LayerKind.Rect:
            case LayerKind.RoundRect:
                layer.Rect = f.Rect("rect");
                // A missing or negative radius becomes 0: -5 gives square corners and no problem
                // is reported.
                layer.Radius = known.Kind == LayerKind.RoundRect ? MathF.Max(f.Number("radius", 0f), 0f) : 0f;
                break;
            case LayerKind.Circle:
                // The presence of "rect" alone picks the ellipse form. Only layer.Kind changes, so
                // the key check at the end must look at that and not at known.Kind.
                if (f.Has("rect"))
                {
                    layer.Kind = LayerKind.Ellipse;
                    layer.Rect = f.Rect("rect");
                }
                else
                {
                    layer.Center = f.Point("center");
                    layer.Radius = f.Positive("radius");
                }
                break;
            case LayerKind.Ring:
                layer.Center = f.Point("center");
                layer.Radius = f.Positive("radius");
                layer.Thickness = f.Positive("thickness");
                break;
            case LayerKind.Star:
                layer.Center = f.Point("center");
                layer.Radius = f.Positive("radius");
                float tips = f.Number("tips", 5), inner = f.Number("inner", 0.45f);
                // Both numbers are optional, so these ranges also have to admit the defaults, 5
                // tips and 0.45.
                if (tips != MathF.Floor(tips) || tips < 3 || tips > 32) Fail(values, at.Member("tips"), "expected a whole number 3 to 32");
                if (inner <= 0 || inner > 1) Fail(values, at.Member("inner"), "expected a fraction of the radius above 0, at most 1");
                layer.Tips = (int)tips;
                layer.Inner = inner;
                break;
            case LayerKind.Polygon:
                // The name and not the kind decides here: a Triangle takes exactly 3 points, a
                // Polygon 3 to 256.
                layer.Points = f.Points("points", 3, shape == "Triangle" ? 3 : 256);
                break;
            case LayerKind.Line:
                layer.Points = f.Points("points", 2, 256);
                layer.Width = f.Has("width") ? f.Positive("width") : 4f;
                break;
            default: // the gradients
                // Without a rect the gradient covers the whole sprite. This works because
                // ReadEntry has stored Width and Height before it reads any layer.
                layer.Rect = f.Has("rect") ? f.Rect("rect") : new Rect(0, 0, recipe.Width, recipe.Height);
                layer.From = f.Color("from", Color.White);
                // The default end colour is white with no opacity, so a gradient given neither
                // colour fades from solid white to clear.
                layer.To = f.Color("to", Color.White.WithAlpha(0));
                // A radial gradient reads no corner radius, and its key list has none either, so
                // giving one is reported as an unknown key.
                if (known.Kind != LayerKind.GradientRadial) layer.Radius = MathF.Max(f.Number("radius", 0f), 0f);
                break;
        }
        // A circle is either centre and radius or an ellipse over rect: the other form's keys would be ignored.
        var keys = layer.Kind switch
        {
            LayerKind.Ellipse => new[] { "rect" },
            LayerKind.Circle => new[] { "center", "radius" },
            _ => known.Keys,
        };
        // Comes last because the allowed keys depend on the form chosen above. A Circle with
        // "rect" and "radius" is an ellipse, for which "radius" is unknown.
        f.End($"a {shape} layer", LayerKeys.Append("shape").Concat(keys));
        return layer;
    }

    /// <summary>
    /// Records the problem, then always throws. Callers carry on after it as if their check had
    /// passed, so it must never return.
    /// </summary>
    static void Fail(ValueReader values, in Where at, string message)
    {
        values.Problem(at, message);
        throw new Stop();
    }

    /// <summary>An object's members, each name once, read by name; any left unread at <see cref="End"/> is unknown.</summary>
    sealed class Fields
    {
        /// <summary>
        /// Keys differ by case, so "Size" is not "size". Reading a member leaves no mark on it: End
        /// compares the names with the list it is given, not with what was read.
        /// </summary>
        readonly Dictionary<string, JsonElement> _members = new(StringComparer.Ordinal);
        readonly Where _at;
        readonly ValueReader _values;

        public Fields(JsonElement e, Where at, ValueReader values)
        {
            _at = at;
            _values = values;
            bool ok = true;
            foreach (var p in values.Members(e, at, ref ok)) _members[p.Name] = p.Value;
            // Members reports trouble such as a repeated name through ok, so no second problem is
            // added here.
            if (!ok) throw new Stop();
        }

        public bool Has(string key) => _members.ContainsKey(key);
        /// <summary>
        /// The key must be present, or the lookup throws an exception that Read does not catch.
        /// Callers use it only after the same key has been read.
        /// </summary>
        public string Raw(string key) => _members[key].GetRawText();

        public JsonElement Get(string key, string hint = "")
        {
            if (!_members.TryGetValue(key, out var v)) Fail(_values, _at.Member(key), hint.Length == 0 ? "missing" : "missing: " + hint);
            return v;
        }

        public string Name(string key)
        {
            var v = Get(key);
            // An empty string is refused like a wrong type, so the result has at least one
            // character.
            if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } s)
                Fail(_values, _at.Member(key), $"expected a name, got {ValueReader.Got(v)}");
            return v.GetString()!;
        }

        public float Number(string key, float fallback)
        {
            // Only an absent key yields the fallback. A value that is present but unreadable stops
            // the entry instead of quietly becoming the default.
            if (!_members.TryGetValue(key, out var v)) return fallback;
            if (!_values.ReadFloat(v, _at.Member(key), out var x)) throw new Stop();
            return x;
        }

        public float Positive(string key)
        {
            var v = Get(key);
            if (!_values.ReadFloat(v, _at.Member(key), out var x)) throw new Stop();
            // Written as a negated test so that NaN fails as well; x <= 0 would let it through.
            if (!(x > 0)) Fail(_values, _at.Member(key), $"must be above 0, got {v.GetRawText()}");
            return x;
        }

        public float[] Floats(string key, int min, int max, string shape)
        {
            var v = Get(key, key == "size" ? "give [width, height] in pixels" : "");
            if (!_values.ReadFloats(v, min, max, shape, _at.Member(key), out var f)) throw new Stop();
            return f;
        }

        public Vector2 Point(string key)
        {
            var p = Floats(key, 2, 2, "[x, y]");
            return new Vector2(p[0], p[1]);
        }

        public Rect Rect(string key)
        {
            var r = Floats(key, 4, 4, "[x, y, width, height]");
            if (r[2] <= 0 || r[3] <= 0) Fail(_values, _at.Member(key), $"expected [x, y, width, height] with a size above 0, got {Raw(key)}");
            return new Rect(r[0], r[1], r[2], r[3]);
        }

        public Vector2[] Points(string key, int min, int max)
        {
            var v = Get(key);
            var at = _at.Member(key);
            string want = min == max ? $"a list of {min} points [x, y]" : $"a list of at least {min} points [x, y]";
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
                Fail(_values, at, $"expected {want}, got {ValueReader.Got(v)}");
            var pts = new Vector2[v.GetArrayLength()];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // i moves on only after the point is stored, so here it is still the index of the
                // point being read and a problem names the right one.
                if (!_values.ReadFloats(x, 2, "[x, y]", at.Index(i), out var p)) throw new Stop();
                pts[i++] = new Vector2(p[0], p[1]);
            }
            return pts;
        }

        public Color Color(string key, Color fallback)
        {
            if (!_members.TryGetValue(key, out var v)) return fallback;
            if (!_values.ReadColor(v, _at.Member(key), out Color c)) throw new Stop();
            return c;
        }

        /// <summary>Any member not among <paramref name="keys"/> is a problem, with the nearest known key as a hint.</summary>
        public void End(string what, IEnumerable<string> keys)
        {
            // Made into a list because callers pass lazy sequences, and it is searched once for
            // each member.
            var known = keys.ToList();
            foreach (var name in _members.Keys)
            {
                if (known.Contains(name)) continue;
                var near = NearestName.Find(name, known);
                // Throws at the first unknown name, so an entry with two misspelt keys reports one
                // of them at a time.
                Fail(_values, _at.Member(name), near != null ? "unknown key" + NearestName.Hint(near) : $"unknown key ({what} has {string.Join(", ", known)})");
            }
        }
    }
}
