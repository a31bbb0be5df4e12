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
/// "gradient" (a, b, horizontal), "puff" (a, scale, seed, breakup) and others; each may give "size" in pixels. A few materials are built in ("Default", "Sky", "Line", "Particle").
/// Read by the content reader, as scene fields are: a broken entry is left out and reported in <see cref="Problems"/>
/// (file, material, key), never thrown; an unknown key is a problem, with the nearest known one as a hint.
/// </summary>
public sealed class MaterialCatalog
{
    public const string FileName = "materials.json";

    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    public List<ContentProblem> Problems { get; } = new();
    public IReadOnlyDictionary<string, Material> Materials => _materials;

    /// <summary>Reads the file (a missing file is an empty catalogue); <paramref name="display"/> names it in problems.</summary>
    public static MaterialCatalog Load(string path, string? display = null)
    {
        var catalog = new MaterialCatalog();
        if (!File.Exists(path)) return catalog;
        display ??= path;
        using var doc = ContentFiles.Parse(path, display, catalog.Problems);
        if (doc != null) catalog.Read(doc.RootElement, display);
        return catalog;
    }

    /// <summary>A catalogue from JSON text, <paramref name="display"/> naming it in problems.</summary>
    public static MaterialCatalog Parse(string json, string display)
    {
        var catalog = new MaterialCatalog();
        using var doc = ContentFiles.ParseText(json, display, catalog.Problems);
        if (doc != null) catalog.Read(doc.RootElement, display);
        return catalog;
    }

    void Read(JsonElement top, string display)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(ContentProblem.InFile(display, $"expected an object of materials by name, got {ValueReader.Got(top)}"));
            return;
        }
        var values = new ReadContext(display, null, Problems).Values;
        bool ok = true;
        foreach (var entry in values.Members(top, new Where("", null, null), ref ok))
        {
            var at = new Where(entry.Name, null, null);
            if (values.Read(entry.Value, typeof(MaterialEntry), at, out var read) && read is MaterialEntry m && m.Check(values, at))
                _materials[entry.Name] = m.Make(entry.Name);
        }
    }

#pragma warning disable CS0649 // the entry classes' fields are set by the content reader
    /// <summary>One material as the file writes it; keys not given keep the material's defaults.</summary>
    [Serializable, ContentEntry("a material")]
    sealed class MaterialEntry
    {
        public Color? color, emission;
        public TextureEntry? texture;
        public Vector2? textureScale, textureOffset;
        public bool? transparent, unlit;
        public Dictionary<string, float>? floats;
        public Dictionary<string, Color>? colors;

        public bool Check(ValueReader values, in Where at) => texture == null || texture.Check(values, at.Member("texture"));

        public Material Make(string name)
        {
            var m = new Material(name);
            if (color is { } c) m.color = c;
            if (emission is { } e) m.emissionColor = e;
            if (texture != null) m.mainTexture = texture.Make(name);
            if (textureScale is { } scale) m.mainTextureScale = scale;
            if (textureOffset is { } offset) m.mainTextureOffset = offset;
            if (transparent is { } t) m.transparent = t;
            if (unlit is { } u) m.unlit = u;
            foreach (var (key, f) in floats ?? new()) m.SetFloat(key, f);
            foreach (var (key, col) in colors ?? new()) m.SetColor(key, col);
            return m;
        }
    }

    /// <summary>{ "kind": { ... } }, exactly one kind.</summary>
    [Serializable, ContentEntry("a texture")]
    sealed class TextureEntry
    {
        public CheckerTexture? checker;
        public StripesTexture? stripes;
        public NoiseTexture? noise;
        public GradientTexture? gradient;
        public BandsTexture? bands;
        public GroundTexture? ground;
        public WoodTexture? wood;
        public FoamTexture? foam;
        public PuffTexture? puff;
        public RipplesTexture? ripples;

        const string Kinds = "checker, stripes, noise, gradient, bands, ground, wood, foam, puff or ripples";
        TextureKind?[] Given => new TextureKind?[] { checker, stripes, noise, gradient, bands, ground, wood, foam, puff, ripples };

        public bool Check(ValueReader values, in Where at)
        {
            int given = Given.Count(k => k != null);
            if (given == 1) return true;
            values.Problem(at, given == 0 ? $"give one kind: {Kinds}" : $"give only one kind: {Kinds}");
            return false;
        }

        public Texture Make(string material) => Given.First(k => k != null)!.Make(material);
    }

    [Serializable]
    abstract class TextureKind
    {
        public Color a = Color.White, b = Color.Gray;
        [Between(1, 1024)] public int size = 64;
        public abstract Texture Make(string material);
    }

    [Serializable, ContentEntry("a checker texture")]
    sealed class CheckerTexture : TextureKind
    {
        [Between(1, 1024)] public int cells = 8;
        public override Texture Make(string material) => Texture.Checker(material + "/checker", a, b, cells, size);
    }

    [Serializable, ContentEntry("a stripes texture")]
    sealed class StripesTexture : TextureKind
    {
        [Between(1, 1024)] public int count = 4;
        public bool horizontal;
        public override Texture Make(string material) => Texture.Stripes(material + "/stripes", a, b, count, horizontal, size);
    }

    [Serializable, ContentEntry("a noise texture")]
    sealed class NoiseTexture : TextureKind
    {
        [Between(1, 1024)] public int scale = 8;
        public int seed = 1;
        public override Texture Make(string material) => Texture.Noise(material + "/noise", a, b, scale, seed, size);
    }

    /// <summary>Patchy ground with flecks of a third colour (grass, sand, asphalt).</summary>
    [Serializable, ContentEntry("a ground texture")]
    sealed class GroundTexture : TextureKind
    {
        public Color c = Color.White;
        [Between(1, 256)] public int scale = 4;
        [Between(0, 1)] public float flecks = 0.04f;
        public int seed = 1;
        public override Texture Make(string material) => Texture.Ground(material + "/ground", a, b, c, scale, flecks, seed, size);
    }

    /// <summary>Moving water in the sun: patches of a and b drawn out along v, with soft streaks of c along it in a few sunlit patches.</summary>
    [Serializable, ContentEntry("a ripples texture")]
    sealed class RipplesTexture : TextureKind
    {
        public Color c = Color.White;
        [Between(1, 64)] public int scale = 4;
        [Between(0, 1)] public float glints = 0.3f;
        public int seed = 1;
        public override Texture Make(string material) => Texture.Ripples(material + "/ripples", a, b, c, scale, glints, seed, size);
    }

    /// <summary>Wood grain: lines of b wandering across a.</summary>
    [Serializable, ContentEntry("a wood texture")]
    sealed class WoodTexture : TextureKind
    {
        [Between(1, 256)] public int lines = 8;
        public int seed = 1;
        public override Texture Make(string material) => Texture.Wood(material + "/wood", a, b, lines, seed, size);
    }

    /// <summary>A ring of a, solid inside and broken further out (foam round a hull).</summary>
    [Serializable, ContentEntry("a foam texture")]
    sealed class FoamTexture : TextureKind
    {
        [Between(1, 256)] public int scale = 8;
        public int seed = 1;
        /// <summary>How far out (0 the middle, 1 the edge) the foam is whole: where the hull's side stands.</summary>
        [Between(0, 0.95)] public float inner = 0.45f;
        /// <summary>The outline: 2 an ellipse, higher a rounded box.</summary>
        [Between(1, 16)] public float square = 2f;
        public override Texture Make(string material) => Texture.Foam(material + "/foam", a, scale, seed, size, inner, square);
    }

    /// <summary>A soft spot of a torn by noise at its rim and mottled inside: a particle's puff of smoke or tongue of flame.</summary>
    [Serializable, ContentEntry("a puff texture")]
    sealed class PuffTexture : TextureKind
    {
        [Between(1, 256)] public int scale = 4;
        public int seed = 1;
        /// <summary>0 a plain soft spot, 1 deeply torn.</summary>
        [Between(0, 1)] public float breakup = 0.5f;
        public override Texture Make(string material) => Texture.Puff(material + "/puff", a, scale, seed, size, breakup);
    }

    [Serializable, ContentEntry("a gradient texture")]
    sealed class GradientTexture : TextureKind
    {
        public bool horizontal;
        public override Texture Make(string material) => Texture.Gradient(material + "/gradient", a, b, horizontal, size);
    }

    /// <summary>Equal bands of the listed colours in order (the wide rainbow aim line).</summary>
    [Serializable, ContentEntry("a bands texture")]
    sealed class BandsTexture : TextureKind
    {
        public Color[] colors = Array.Empty<Color>();
        public bool horizontal;
        public override Texture Make(string material) => Texture.Bands(material + "/bands", colors, horizontal, size);
    }
#pragma warning restore CS0649

    // ---------------------------------------------------------------- built in

    public static Material? BuiltIn(string name) => name switch
    {
        "Default" => new Material("Default") { color = new Color(0.85f, 0.85f, 0.85f) },
        "Sky" => DefaultSky(),
        "Line" => new Material("Line") { unlit = true, transparent = true, mainTexture = Texture.Stripes("Line/stripes", Color.White, new Color(1, 1, 1, 0.35f), 1) },
        "Particle" => new Material("Particle") { unlit = true, transparent = true, mainTexture = Texture.Spot("Particle/spot") },
        "ContactShadow" => new Material("ContactShadow") { unlit = true, transparent = true, color = Color.Black, mainTexture = Texture.Spot("ContactShadow/spot", 64) },
        "ContactShadowBox" => new Material("ContactShadowBox") { unlit = true, transparent = true, color = Color.Black, mainTexture = Texture.SoftBox("ContactShadowBox/spot", 64) },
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
                if (catalog == null || loadedFrom != path)
                {
                    catalog = MaterialCatalog.Load(path, ContentFiles.Display(root, path));
                    loadedFrom = path;
                    foreach (var problem in catalog.Problems) library.Log?.Error(problem.ToString());
                }
                if (catalog.Materials.TryGetValue(name, out var m)) return m;
            }
            return MaterialCatalog.BuiltIn(name);
        });
    }
}
