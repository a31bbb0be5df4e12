/*
 * Pins down how the material catalogue reads its JSON and words its complaints. Parse takes the
 * text and a file name used in messages, and hands back the good materials together with a list of
 * problems instead of throwing. A problem reads as file, then the dotted path to the key, then the
 * reason, and the tests compare that text exactly, so rewording a message means changing it here
 * too. The last test goes through a World's assets instead, where the file is loaded on first
 * request and problems go to the log.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Rendering;

public class MaterialCatalogTests
{
    const string Colour = "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";

    /// <summary>
    /// Each row is the JSON value given to "Bad" and the problem expected for it, without the file
    /// name, which the test puts in front.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { """{ "colour": "#FF0000" }""", "Bad.colour: unknown key (did you mean \"color\"?)" },
        { """{ "shine": 1 }""", "Bad.shine: unknown key (a material has color, emission, texture, textureScale, textureOffset, transparent, unlit, floats, colors)" },
        { """{ "color": "red" }""", $"Bad.color: {Colour}, got \"red\"" },
        // Written the scenes' way only: a hex colour starts with '#'.
        { """{ "emission": "FF4000" }""", $"Bad.emission: {Colour}, got \"FF4000\"" },
        { """{ "color": [1, 0] }""", $"Bad.color: {Colour}, got [1, 0]" },
        { """{ "color": "#FF0000", "color": "#00FF00" }""", "Bad.color: given twice" },
        { """{ "textureScale": [2] }""", "Bad.textureScale: expected [x, y], got [2]" },
        { """{ "unlit": "yes" }""", "Bad.unlit: expected true or false, got \"yes\"" },
        { """{ "floats": { "_PlaySpeed": "fast" } }""", "Bad.floats._PlaySpeed: expected a number, got \"fast\"" },
        { """{ "colors": { "_HorizonColor": 3 } }""", $"Bad.colors._HorizonColor: {Colour}, got 3" },
        { """{ "texture": { "stripes": { "cout": 2 } } }""", "Bad.texture.stripes.cout: unknown key (did you mean \"count\"?)" },
        { """{ "texture": { "stripes": { "count": 0 } } }""", "Bad.texture.stripes.count: must be 1 to 1024, got 0" },
        { """{ "texture": { "noise": { "size": 2048 } } }""", "Bad.texture.noise.size: must be 1 to 1024, got 2048" },
        { """{ "texture": { "checker": { "a": "white" } } }""", $"Bad.texture.checker.a: {Colour}, got \"white\"" },
        { """{ "texture": { "blob": {} } }""", "Bad.texture.blob: unknown key (a texture has checker, stripes, noise, gradient, bands, ground, wood, foam, puff, ripples)" },
        { """{ "texture": {} }""", "Bad.texture: give one kind: checker, stripes, noise, gradient, bands, ground, wood, foam, puff or ripples" },
        { """{ "texture": { "checker": {}, "noise": {} } }""", "Bad.texture: give only one kind: checker, stripes, noise, gradient, bands, ground, wood, foam, puff or ripples" },
        { "3", "Bad: expected a material, an object of color, emission, texture, textureScale, textureOffset, transparent, unlit, floats, colors, got 3" },
    };

    [Theory, MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_names_file_material_and_key_and_is_left_out(string entry, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay plain
        // JSON. "Good" sits beside the broken entry to show that one bad material does not take
        // its neighbours with it.
        var catalog = MaterialCatalog.Parse($$"""{ "Good": { "color": [0, 1, 0] }, "Bad": {{entry}} }""", "content/materials.json");
        // The whole list is compared, so a mistake must give exactly one problem, with no
        // follow-up complaints.
        Assert.Equal(new[] { "content/materials.json: " + expected }, catalog.Problems.Select(p => p.ToString()));
        Assert.False(catalog.Materials.ContainsKey("Bad"));
        // The colour has three numbers, so this also checks that a missing alpha reads as that of
        // Color.Green.
        Assert.Equal(Color.Green, catalog.Materials["Good"].color);
    }

    [Fact]
    public void A_one_pixel_gradient_is_its_first_colour_not_nan()
    {
        // With one pixel there is no distance from first to last: a position worked out as index /
        // (size - 1) would be 0 / 0.
        var catalog = MaterialCatalog.Parse("""{ "Dot": { "texture": { "gradient": { "a": "#FF0000", "b": "#0000FF", "size": 1 } } } }""", "materials.json");
        Assert.Empty(catalog.Problems);
        Assert.Equal(Color.Red, catalog.Materials["Dot"].mainTexture!.GetPixel(0, 0));
    }

    [Fact]
    public void A_material_given_twice_is_a_problem()
    {
        var catalog = MaterialCatalog.Parse("""{ "Wood": { "color": "#B07A45" }, "Wood": { "color": "#000000" } }""", "content/materials.json");
        // Assert.Single fails on none or several and returns the one problem. Which of the two
        // colours is kept is not checked.
        Assert.Equal("content/materials.json: Wood: given twice", Assert.Single(catalog.Problems).ToString());
    }

    [Fact]
    public void A_broken_material_is_logged_once_when_the_game_first_asks_for_a_material()
    {
        // These are disposed in reverse order, so the content outlives the world that reads it.
        using var content = new Scenes.TempContent(null, (MaterialCatalog.FileName, """{ "Wood": { "colour": "#B07A45" }, "Rim": { "color": "#8A5A30" } }"""));
        using var world = new World();
        // Capturing starts before the first request, since that is when the problem is logged.
        using var log = world.Log.Capture();
        world.Assets.ContentRoot = content.Root;

        // Asking for the sound "Rim" already loads the file and reports "Wood"; the second request
        // must not report it again, hence the single message expected below.
        Assert.NotNull(world.Assets.TryGet<Material>("Rim"));
        Assert.Null(world.Assets.TryGet<Material>("Wood"));
        Assert.Equal(new[] { "content/materials.json: Wood.colour: unknown key (did you mean \"color\"?)" }, log.Texts(LogLevel.Error));
    }
}
