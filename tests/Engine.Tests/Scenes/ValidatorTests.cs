/*
 * Writes small content trees to a temporary folder, runs ContentValidator.ValidateAll on them and
 * compares the whole report and the return code. Sound content gives a single summary line and 0;
 * otherwise there is one line per problem, a closing count and 1. The tests compare complete line
 * arrays, so the wording and order of the messages are part of what they hold fixed.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

public class ValidatorTests
{
    static (int Code, string[] Lines) Validate(string root)
    {
        var output = new StringWriter();
        int code = ContentValidator.ValidateAll(root, output);
        // Dropping empty entries removes the one after the final newline; a blank line inside the
        // report would go unnoticed too.
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Good_content_gives_a_one_line_summary_and_zero()
    {
        // Sandbox.json counts as a scene though build.json does not list it, and notes.txt is
        // passed over. The six objects are two in the menu, two in the level, one in the sandbox
        // and the template's own; the three components are Basket's one and Berry's two. The
        // comment line and the trailing comma must be accepted, and "$Berry" must be found inside
        // a subfolder.
        using var content = new TempContent(null,
            ("build.json", """{ "scenes": ["0-Menu.json", "1-Level.json"] }"""),
            ("scenes/0-Menu.json", "// the menu\n" + """{ "objects": [ { "name": "Main Camera" }, { "name": "Basket", "components": [ { "class": "LoaderProbe", "template": "$Berry" } ] } ] }"""),
            ("scenes/1-Level.json", """{ "objects": [ { "name": "Main Camera", "children": [ { "name": "Rig" } ] }, ] }"""),
            ("scenes/Sandbox.json", """{ "objects": [ { "name": "Loose" } ] }"""),
            ("templates/fruits/Berry.json", """{ "components": [ { "class": "LoaderTint" }, { "class": "LoaderProbe", "other": "@Berry" } ] }"""),
            ("templates/fruits/notes.txt", "not content"));
        var (code, lines) = Validate(content.Root);
        Assert.Equal(new[] { "content ok: 3 scenes, 1 templates, 6 objects, 3 components checked" }, lines);
        Assert.Equal(0, code);
    }

    [Fact]
    public void Broken_content_lists_every_problem_of_every_file_and_gives_one()
    {
        using var content = new TempContent(null,
            ("build.json", """{ "scenes": ["0-Menu.json", "1-Level.json"] }"""),
            ("scenes/0-Menu.json", """{ "objects": [ { "name": "Basket", "components": [ { "class": "LoaderProbe", "template": "$Bery" } ] } ] }"""),
            ("scenes/1-Level.json", """{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderTint", "sensitivity": "fast" } ] } ] }"""),
            ("templates/Berry.json", """{ "components": [ { "class": "LoaderProbe", "mood": 3 } ] """));
        var (code, lines) = Validate(content.Root);
        // Templates are reported before scenes. The JSON error ends the checks on Berry.json, so
        // its "mood" key gets no line, but the other files are still read. Its text is 58
        // characters long, so column 59 is just past the end.
        Assert.Equal(new[]
        {
            "content/templates/Berry.json: invalid JSON at line 1, column 59: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.",
            "content/scenes/0-Menu.json: Basket (LoaderProbe).template: no template named \"Bery\"",
            "content/scenes/1-Level.json: Gun (LoaderTint).sensitivity: expected a number, got \"fast\"",
            "3 content problems",
        }, lines);
        Assert.Equal(1, code);
    }

    [Fact]
    public void Materials_and_sprites_no_scene_uses_are_checked_too()
    {
        // The repeated sprite name must be caught while the keys are read, because a plain
        // dictionary would keep just one of the two.
        using var content = new TempContent("""{ "objects": [ { "name": "Main Camera" } ] }""",
            ("materials.json", """{ "Unused": { "colour": "#FF0000" } }"""),
            ("sprites.json", """{ "Icon/Unused": { "size": [8, 8], "layers": [] }, "Icon/Unused": { "size": [4, 4], "layers": [] } }"""));
        var (code, lines) = Validate(content.Root);
        Assert.Equal(new[]
        {
            "content/materials.json: Unused.colour: unknown key (did you mean \"color\"?)",
            "content/sprites.json: Icon/Unused: given twice",
            "2 content problems",
        }, lines);
        Assert.Equal(1, code);
    }
}
