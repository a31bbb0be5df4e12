using System.Numerics;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>
/// Materials described in content/materials.json, by name:
/// <code>
/// "Wood": { "color": "#B07A45", "texture": { "stripes": { "a": "#C08850", "b": "#9A6438", "count": 6 } },
///           "textureScale": [2, 1], "emission": "#000000", "transparent": false, "unlit": false,
///           "floats": { "_PlaySpeed": 1 }, "colors": { "_HorizonColor": "#DDEEFF" } }
/// </code>
/// Textures are made by code: "checker" (a, b, cells), "stripes" (a, b, count, horizontal), "noise" (a, b, scale, seed),
/// "gradient" (a, b, horizontal); each may give "size" in pixels. A few materials are built in ("Default", "Sky", "Line", "Particle").
/// A broken entry is left out and reported in <see cref="Problems"/>, never thrown.
/// </summary>
public sealed class MaterialCatalog
{
    public const string FileName = "materials.json";

    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    public List<string> Problems { get; } = new();
    public IReadOnlyDictionary<string, Material> Materials => _materials;

    public static MaterialCatalog Load(string path)
    {
        var catalog = new MaterialCatalog();
        if (!File.Exists(path)) return catalog;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { catalog.Problems.Add($"{path}: expected an object of materials by name"); return catalog; }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                try { catalog._materials[entry.Name] = Parse(entry.Name, entry.Value); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or JsonException)
                {
                    catalog.Problems.Add($"{path}: material \"{entry.Name}\": {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            catalog.Problems.Add($"{path}: {e.Message}");
        }
        return catalog;
    }

    public static Material Parse(string name, JsonElement e)
    {
        var m = new Material(name);
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "color": m.color = ColorOf(p.Value); break;
                case "emission": m.emissionColor = ColorOf(p.Value); break;
                case "texture": m.mainTexture = TextureOf(name, p.Value); break;
                case "textureScale": m.mainTextureScale = Vector2Of(p.Value); break;
                case "textureOffset": m.mainTextureOffset = Vector2Of(p.Value); break;
                case "transparent": m.transparent = p.Value.GetBoolean(); break;
                case "unlit": m.unlit = p.Value.GetBoolean(); break;
                case "floats": foreach (var f in p.Value.EnumerateObject()) m.SetFloat(f.Name, f.Value.GetSingle()); break;
                case "colors": foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ColorOf(c.Value)); break;
                default: throw new FormatException($"unknown key \"{p.Name}\"");
            }
        }
        return m;
    }

    static Color ColorOf(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return Color.FromHex(v.GetString()!);
        if (v.ValueKind == JsonValueKind.Array)
        {
            var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            if (f.Length is 3 or 4) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw new FormatException($"not a colour: {v}");
    }

    static Vector2 Vector2Of(JsonElement v)
    {
        var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (f.Length != 2) throw new FormatException($"expected [x, y], got {v}");
        return new Vector2(f[0], f[1]);
    }

    static Texture TextureOf(string material, JsonElement v)
    {
        var kind = v.EnumerateObject().SingleOrDefault();
        if (kind.Value.ValueKind != JsonValueKind.Object) throw new FormatException("a texture is one of {\"checker\": {...}}, {\"stripes\": {...}}, {\"noise\": {...}}, {\"gradient\": {...}}, {\"bands\": {...}}");
        var a = Get(kind.Value, "a", Color.White);
        var b = Get(kind.Value, "b", Color.Gray);
        int size = GetInt(kind.Value, "size", 64);
        if (size is < 1 or > 1024) throw new FormatException("texture size is 1 to 1024 pixels");
        bool horizontal = kind.Value.TryGetProperty("horizontal", out var h) && h.GetBoolean();
        string texName = material + "/" + kind.Name;
        return kind.Name switch
        {
            "checker" => Texture.Checker(texName, a, b, GetInt(kind.Value, "cells", 8), size),
            "stripes" => Texture.Stripes(texName, a, b, GetInt(kind.Value, "count", 4), horizontal, size),
            "noise" => Texture.Noise(texName, a, b, GetInt(kind.Value, "scale", 8), GetInt(kind.Value, "seed", 1), size),
            "gradient" => Texture.Gradient(texName, a, b, horizontal, size),
            "bands" => Texture.Bands(texName, BandColors(kind.Value), horizontal, size),
            _ => throw new FormatException($"unknown texture kind \"{kind.Name}\""),
        };
    }

    static Color[] BandColors(JsonElement o)
    {
        if (!o.TryGetProperty("colors", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new FormatException("bands need \"colors\": a list of one or more colours");
        return list.EnumerateArray().Select(ColorOf).ToArray();
    }

    static Color Get(JsonElement o, string key, Color fallback) => o.TryGetProperty(key, out var v) ? ColorOf(v) : fallback;
    static int GetInt(JsonElement o, string key, int fallback) => o.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;

    // ---------------------------------------------------------------- built in

    public static Material? BuiltIn(string name) => name switch
    {
        "Default" => new Material("Default") { color = new Color(0.85f, 0.85f, 0.85f) },
        "Sky" => DefaultSky(),
        "Line" => new Material("Line") { unlit = true, transparent = true, mainTexture = Texture.Stripes("Line/stripes", Color.White, new Color(1, 1, 1, 0.35f), 1) },
        "Particle" => new Material("Particle") { unlit = true, transparent = true, mainTexture = Texture.Spot("Particle/spot") },
        _ => null,
    };

    public static Material DefaultSky()
    {
        var m = new Material("Sky") { color = new Color(0.38f, 0.62f, 0.95f), unlit = true };
        m.SetColor("_HorizonColor", new Color(0.86f, 0.93f, 1f));
        m.SetColor("_GroundColor", new Color(0.6f, 0.78f, 0.5f));
        m.mainTexture = Texture.Noise("Sky/clouds", new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.9f), 6, 3, 128);
        m.SetFloat("_Rotation", 0f);
        return m;
    }
}

internal static partial class DefaultAssets
{
    static partial void InstallMaterials(AssetLibrary library)
    {
        // Textures by name: a few plain ones, and any content material's texture as "Material/kind" (e.g. "Wood/stripes").
        library.AddProvider<Texture>(name => name switch
        {
            "White" => Texture.Solid("White", Color.White),
            "Spot" => Texture.Spot("Spot"),
            "Checker" => Texture.Checker("Checker", Color.White, new Color(0.8f, 0.8f, 0.8f)),
            "Stripes" => Texture.Stripes("Stripes", Color.White, new Color(0.8f, 0.8f, 0.8f)),
            "Noise" => Texture.Noise("Noise", new Color(0.8f, 0.8f, 0.8f), Color.White),
            "Gradient" => Texture.Gradient("Gradient", Color.Black, Color.White),
            _ => name.IndexOf('/') is > 0 and var slash && library.TryGet<Material>(name[..slash])?.mainTexture is { } t && t.Name == name ? t : null,
        });
        MaterialCatalog? catalog = null;
        string? loadedFrom = null;
        library.AddProvider<Material>(name =>
        {
            if (library.ContentRoot is { } root)
            {
                var path = Path.Combine(root, MaterialCatalog.FileName);
                if (catalog == null || loadedFrom != path) { catalog = MaterialCatalog.Load(path); loadedFrom = path; }
                if (catalog.Materials.TryGetValue(name, out var m)) return m;
            }
            return MaterialCatalog.BuiltIn(name);
        });
    }
}
