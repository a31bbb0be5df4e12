/*
 * Checks that sprites described in a JSON file are painted as written, and that mistakes in it are
 * reported without stopping the game. Most tests write the file to a temporary content folder,
 * point World.Assets at it, ask for sprites by name, and then read pixels and the captured log.
 * Others call SpriteCatalog or ContentValidator directly, with no World. A broken entry gives a
 * placeholder with magenta pixels, and that colour is how the tests recognise one.
 */
using FruitVolley.Engine;
using FruitVolley.Engine.Tests.Scenes;

namespace FruitVolley.Engine.Tests.UI;

public class SpriteCatalogTests
{
    static readonly Color Magenta = new(1, 0, 1);

    /// <summary>
    /// Compares all four channels, alpha included. The default tolerance is about 5 steps of 255,
    /// enough for rounding but not for a wrong colour.
    /// </summary>
    static void AssertColor(Color expected, Color actual, float tolerance = 0.02f)
    {
        bool close = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }

    // Pixels count from the bottom left, y up, as in SpriteCanvas.
    const string Good = """
        {
          "Test/Card": { "size": [64, 32], "layers": [
            { "shape": "Rect", "rect": [0, 0, 64, 32], "color": "#0000FF" },
            { "shape": "RoundRect", "rect": [4, 4, 24, 24], "radius": 4, "color": "#FF0000" },
            { "shape": "Circle", "center": [48, 16], "radius": 10, "color": "#00FF00", "clip": [0, 0, 48, 32] },
            { "shape": "Rect", "rect": [0, 30, 2, 2], "color": "#FFFF00", "repeat": [3, 10, 0] }
          ] },
          "Test/Sky": { "size": [8, 40], "layers": [ { "shape": "Gradient/Vertical", "from": [1, 1, 1], "to": "#000000" } ] },
          "Test/Badge": { "size": [32, 32], "layers": [
            { "sprite": "White", "rect": [0, 0, 32, 32], "color": "#FF8000" },
            { "sprite": "Test/Card", "rect": [0, 0, 16, 8] }
          ] }
        }
        """;

    [Fact]
    public void A_good_entry_paints_its_layers_in_order_and_resolves_by_name()
    {
        using var content = new TempContent(null, (SpriteCatalog.FileName, Good));
        using var world = new World();
        // Capturing starts before the content root is set, so problems found while the file is
        // read are caught too.
        using var log = world.Log.Capture();
        world.Assets.ContentRoot = content.Root;

        var card = world.Assets.Get<Sprite>("Test/Card");
        Assert.Equal((64, 32), (card.Width, card.Height));
        AssertColor(new Color(1, 0, 0), card.GetPixel(16, 16));   // the round rect over the background
        // The round rect covers 4..28 both ways, so this is its top left corner pixel, which the
        // radius of 4 cuts off.
        AssertColor(new Color(0, 0, 1), card.GetPixel(4, 27));     // its rounded corner leaves the background
        AssertColor(new Color(0, 1, 0), card.GetPixel(42, 16));    // the circle, inside the clip
        // The circle spans x 38..58 and the clip ends at 48, so 42 is painted and 52 is not.
        AssertColor(new Color(0, 0, 1), card.GetPixel(52, 16));    // the circle's right half is clipped away
        // The repeat gives three copies 10 px apart, at x 0, 10 and 20, in the two top rows. A
        // fourth would start at x 30.
        AssertColor(new Color(1, 1, 0), card.GetPixel(20, 31));   // the third repeat
        AssertColor(new Color(0, 0, 1), card.GetPixel(30, 31));    // no fourth one
        // A second request returns the same object, not a newly painted copy.
        Assert.Same(card, world.Assets.Get<Sprite>("Test/Card"));

        var sky = world.Assets.Get<Sprite>("Test/Sky");
        Assert.True(sky.GetPixel(4, 39).r > 0.95f, "from is the top");
        Assert.True(sky.GetPixel(4, 0).r < 0.05f, "to is the bottom");

        // A sprite layer can draw a built-in sprite tinted, or another sprite of the file.
        var badge = world.Assets.Get<Sprite>("Test/Badge");
        // The card is drawn over 0..16 by 0..8, so this pixel shows the tinted White sprite alone.
        AssertColor(new Color(1, 128 / 255f, 0), badge.GetPixel(24, 24));
        // The card is shrunk to a quarter, so this pixel stands for about (16, 16) on it, inside
        // the red round rect. Scaling mixes neighbouring pixels, hence the wider tolerance.
        AssertColor(new Color(1, 0, 0), badge.GetPixel(4, 4), 0.05f);

        Assert.Empty(log.Lines);
        // Built-in sprites still come first.
        Assert.Same(SpriteShapes.Make("Circle"), world.Assets.Get<Sprite>("Circle"));
        Assert.Null(world.Assets.TryGet<Sprite>("Test/Nothing"));
    }

    /// <summary>
    /// The start shared by the colour messages; the value that was found follows it.
    /// </summary>
    const string Colour = "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";

    /// <summary>
    /// Pairs an entry's JSON with the message it must give, from the field's path on. Layers and
    /// array items count from 0, so "layers[1].shape" is the second layer's shape. Which keys are
    /// allowed depends on the layer: a Circle given by "rect" has no "center". A key close to a
    /// known one gets a suggestion instead of the list. The number 1e400 is valid JSON but too
    /// large for a Single. The last row needs Test/Loop, which the test adds to the file.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { """{ "size": [64], "layers": [] }""", "size: expected [width, height], got [64]" },
        { """{ "size": [0, 8], "layers": [] }""", "size: expected [width, height], whole pixels 1 to 1024, got [0, 8]" },
        { """{ "size": [8, 1e400], "layers": [] }""", "size[1]: 1e400 is out of range for Single" },
        { """{ "size": [8, 8] }""", "layers: missing: give a list of layers" },
        { """{ "size": [8, 8], "layers": [], "colour": "#FF0000" }""", "colour: unknown key (a sprite has size, layers, border, pixelsPerUnit)" },
        { """{ "size": [8, 8], "layers": [], "size": [4, 4] }""", "size: given twice" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Circle", "center": [4, 4], "radius": 3, "color": "red" } ] }""", $"layers[0].color: {Colour}, got \"red\"" },
        // Colours are written as in scenes: a hex colour starts with '#'.
        { """{ "size": [8, 8], "layers": [ { "shape": "Circle", "center": [4, 4], "radius": 3, "color": "FF0000" } ] }""", $"layers[0].color: {Colour}, got \"FF0000\"" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 8, 8] }, { "shape": "Blob" } ] }""",
          "layers[1].shape: unknown shape \"Blob\" (expected Rect, RoundRect, Circle, Ring, Star, Triangle, Polygon, Line, Gradient/Vertical, Gradient/Horizontal, Gradient/Radial)" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 8, 8], "radius": 2 } ] }""", "layers[0].radius: unknown key (a Rect layer has color, clip, repeat, shape, rect)" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Circle", "center": [4, 4], "radius": 2, "colour": "#FF0000" } ] }""", "layers[0].colour: unknown key (did you mean \"color\"?)" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Circle", "rect": [0, 0, 8, 8], "center": [4, 4] } ] }""", "layers[0].center: unknown key (a Circle layer has color, clip, repeat, shape, rect)" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 8, 8], "rect": [0, 0, 4, 4] } ] }""", "layers[0].rect: given twice" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 0, 8] } ] }""", "layers[0].rect: expected [x, y, width, height] with a size above 0, got [0, 0, 0, 8]" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Line", "points": [[0, 0], [4, "x"]] } ] }""", "layers[0].points[1]: expected [x, y], got [4, \"x\"]" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Circle", "center": [4, 4], "radius": -1 } ] }""", "layers[0].radius: must be above 0, got -1" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Circle", "center": [4, 4], "radius": 1e400 } ] }""", "layers[0].radius: 1e400 is out of range for Single" },
        { """{ "size": [8, 8], "layers": [ { "shape": "Rect", "sprite": "White", "rect": [0, 0, 8, 8] } ] }""", "layers[0]: give either \"shape\" or \"sprite\"" },
        { """{ "size": [8, 8], "layers": [ { "sprite": "Icon/Nope", "rect": [0, 0, 8, 8] } ] }""", "layers[0].sprite: no sprite named \"Icon/Nope\"" },
        { """{ "size": [8, 8], "layers": [ { "sprite": "Test/Loop", "rect": [0, 0, 8, 8] } ] }""", "layers[0].sprite: \"Test/Loop\" leads back to \"Test/Bad\"" },
    };

    [Theory, MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_is_logged_with_file_sprite_and_field_and_shows_a_placeholder(string entry, string expected)
    {
        // In this raw string the doubled braces insert the entry, and single braces are plain
        // JSON. Test/Loop draws Test/Bad, which closes the circle for the last row, and Test/Fine
        // shows that a broken entry leaves its neighbours usable.
        var json = $$"""
            {
              "Test/Bad": {{entry}},
              "Test/Loop": { "size": [8, 8], "layers": [ { "sprite": "Test/Bad", "rect": [0, 0, 8, 8] } ] },
              "Test/Fine": { "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 8, 8], "color": "#00FF00" } ] }
            }
            """;
        using var content = new TempContent(null, (SpriteCatalog.FileName, json));
        using var world = new World();
        using var log = world.Log.Capture();
        world.Assets.ContentRoot = content.Root;

        var bad = world.Assets.Get<Sprite>("Test/Bad");

        // One problem for the entry (Test/Loop, which draws it, may report its own circle).
        Assert.Equal(new[] { $"content/sprites.json: Test/Bad.{expected}" }, log.Texts(LogLevel.Error).Where(e => e.StartsWith("content/sprites.json: Test/Bad")));
        // Pixels holds four bytes per pixel, red first. At least one must be full red and blue
        // without green; alpha is not looked at.
        Assert.Contains(bad.Pixels.Chunk(4), p => p[0] == 255 && p[1] == 0 && p[2] == 255); // magenta checks
        AssertColor(new Color(0, 1, 0), world.Assets.Get<Sprite>("Test/Fine").GetPixel(4, 4));
    }

    [Fact]
    public void A_file_that_is_not_json_is_one_logged_problem_and_names_stay_unknown()
    {
        // The text breaks off inside the entry, so the file cannot be parsed at all.
        using var content = new TempContent(null, (SpriteCatalog.FileName, """{ "Test/Card": { "size": [8, 8], """));
        using var world = new World();
        using var log = world.Log.Capture();
        world.Assets.ContentRoot = content.Root;

        Assert.Null(world.Assets.TryGet<Sprite>("Test/Card"));
        Assert.NotNull(world.Assets.TryGet<Sprite>("Icon/Lock"));
        // Two lookups were made, yet the error is logged once: the file is not reported again for
        // each name.
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.StartsWith("content/sprites.json: invalid JSON at line 1", error);
    }

    [Fact]
    public void An_entry_named_like_a_built_in_sprite_is_reported_and_the_built_in_wins()
    {
        // Parse takes the text and the name to use in messages, so neither a content folder nor a
        // world is needed.
        var catalog = SpriteCatalog.Parse("""{ "Circle": { "size": [4, 4], "layers": [] } }""", "sprites.json");
        Assert.Equal("sprites.json: Circle: is the name of a built-in sprite, which is used instead", Assert.Single(catalog.Problems).ToString());
        // The catalog gives nothing for the name, which leaves it to the built-in sprite.
        Assert.Null(catalog.Make("Circle"));
    }

    [Fact]
    public void The_validator_resolves_content_sprites_in_scenes_and_reports_broken_entries()
    {
        // The scene names a sprite that is not built in, so it resolves only through the JSON file
        // next to it.
        const string scene = """{ "objects": [ { "name": "Picture", "components": [ { "class": "UiImage", "sprite": "Level/Orchard" } ] } ] }""";
        using var good = new TempContent(scene, (SpriteCatalog.FileName,
            """{ "Level/Orchard": { "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 8, 8], "color": "#3C9B3A" } ] } }"""));
        var output = new StringWriter();
        // The validator's output serves as the failure message, so a failing run shows what it
        // found.
        Assert.True(ContentValidator.ValidateAll(good.Root, output) == 0, output.ToString());
        Assert.Empty(good.Problems());

        using var broken = new TempContent(scene, (SpriteCatalog.FileName,
            """{ "Level/Orchard": { "size": [8, 8], "layers": [ { "shape": "Rect", "rect": [0, 0, 8, 8], "color": "green" } ] } }"""));
        output = new StringWriter();
        // The one change from the good file is the colour: names such as "green" are not accepted.
        Assert.Equal(1, ContentValidator.ValidateAll(broken.Root, output));
        Assert.Contains("content/sprites.json: Level/Orchard.layers[0].color: expected a colour", output.ToString());
        // The game itself still loads the scene, with the placeholder in place of the picture.
        Assert.Empty(broken.Problems());
    }

    [Fact]
    public void The_shipped_sprites_read_without_problems()
    {
        // Reads the real content folder, so this test depends on the shipped file and fails when
        // someone breaks an entry there.
        var root = ContentPaths.FindContentRoot();
        var catalog = SpriteCatalog.Load(Path.Combine(root, SpriteCatalog.FileName), SpriteCatalog.FileName);
        Assert.Empty(catalog.Problems);
        // These names must exist in the shipped file. Renaming or removing one there means
        // changing this list too.
        foreach (var name in new[] { "Level/Orchard", "Level/Harbour", "Level/Highway", "Level/Meadow", "Level/Riverside", "Level/Locked" })
        {
            Assert.True(catalog.IsValid(name), name);
            // The placeholder is known by its magenta pixels, so a shipped picture must not use
            // pure magenta itself or it fails here.
            Assert.DoesNotContain(catalog.Make(name)!.Pixels.Chunk(4), p => p[0] == 255 && p[1] == 0 && p[2] == 255);
        }
    }
}
