/*
 * Feeds broken JSON to the content loader and compares the problem texts it reports. Most tests
 * write a TempContent folder and call its Problems(), which loads the library, builds scene 0 in a
 * new world and turns a ContentException into lines, or gives an empty list when nothing is wrong.
 * The theory tables pair a piece of JSON with the text expected for it. Nearly all comparisons
 * take the whole list in order, so an extra problem, a lost one or a changed order fails the test
 * just as a changed word does.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

/// <summary>Broken scene files: each problem names the file, the object path, the component and the field.</summary>
public class LoaderProblemTests
{
    /// <summary>
    /// Problems give the path from the content folder's own name, with forward slashes, not the
    /// temporary folder's full path. Inside this class the name hides System.IO.File, so disk
    /// access here would need the full type name.
    /// </summary>
    const string File = "content/scenes/0-Test.json";

    /// <summary>A table with a gun below it; <paramref name="gun"/> is the gun's component entry (JSON members after "class").</summary>
    static string Scene(string gun, string extraChildren = "") => $$"""
        { "objects": [
          { "name": "Table", "children": [
            { "name": "Gun", "components": [ { "class": "LoaderProbe", {{gun}} } ] },
            { "name": "Lamp", "components": [ { "class": "LoaderTint" } ] }{{extraChildren}}
          ] },
          { "name": "Shelf" }
        ] }
        """;

    /// <summary>
    /// Each left cell is pasted after "class" in the Gun of Scene, whose Lamp and Shelf serve as
    /// targets lacking the wanted component. Indexes count from 0, so a bad second step is
    /// steps[1]. Names match by exact case: "Speed" is refused with a hint, while "zigzag" is close
    /// to nothing and gets none. The mood "1" must fail although Enum.Parse would take it as a
    /// number, and 3000000000 is above the Int32 limit of 2147483647. The fields cache and _aimed
    /// exist but are refused as run-time state, not as unknown.
    /// </summary>
    public static TheoryData<string, string> BrokenFields => new()
    {
        { "\"speed\": \"fast\"", "Table/Gun (LoaderProbe).speed: expected a number, got \"fast\"" },
        { "\"count\": 1.5", "Table/Gun (LoaderProbe).count: expected a whole number, got 1.5" },
        { "\"count\": 3000000000", "Table/Gun (LoaderProbe).count: 3000000000 is out of range for Int32" },
        { "\"flag\": 1", "Table/Gun (LoaderProbe).flag: expected true or false, got 1" },
        { "\"label\": 7", "Table/Gun (LoaderProbe).label: expected a string, got 7" },
        { "\"mood\": \"Happy\"", "Table/Gun (LoaderProbe).mood: expected one of Calm, Angry, got \"Happy\"" },
        { "\"mood\": \"1\"", "Table/Gun (LoaderProbe).mood: expected one of Calm, Angry, got \"1\"" },
        { "\"offset\": [1, 2]", "Table/Gun (LoaderProbe).offset: expected [x, y, z], got [1, 2]" },
        { "\"turn\": \"up\"", "Table/Gun (LoaderProbe).turn: expected Euler angles [x, y, z] in degrees, got \"up\"" },
        { "\"tint\": \"red\"", "Table/Gun (LoaderProbe).tint: expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], got \"red\"" },
        { "\"steps\": [1, \"two\"]", "Table/Gun (LoaderProbe).steps[1]: expected a number, got \"two\"" },
        { "\"ids\": 4", "Table/Gun (LoaderProbe).ids: expected an array, got 4" },
        { "\"items\": [{ \"itemID\": 1 }, { \"itemID\": \"a\" }]", "Table/Gun (LoaderProbe).items[1].itemID: expected a whole number, got \"a\"" },
        { "\"item\": { \"itemId\": 1 }", "Table/Gun (LoaderProbe).item.itemId: ProbeItem has no field \"itemId\" (did you mean \"itemID\"?)" },
        { "\"curve\": [[0, 0], [1]]", "Table/Gun (LoaderProbe).curve[1]: expected a key [time, value] or [time, value, inTangent, outTangent], got [1]" },
        { "\"curve\": [{ \"time\": 0 }]", "Table/Gun (LoaderProbe).curve[0]: a key needs \"time\" and \"value\"" },
        { "\"sped\": 3", "Table/Gun (LoaderProbe).sped: LoaderProbe has no field \"sped\" (did you mean \"speed\"?)" },
        { "\"zigzag\": 3", "Table/Gun (LoaderProbe).zigzag: LoaderProbe has no field \"zigzag\"" },
        { "\"Speed\": 3", "Table/Gun (LoaderProbe).Speed: LoaderProbe has no field \"Speed\" (did you mean \"speed\"?)" },
        { "\"cache\": 3", "Table/Gun (LoaderProbe).cache: run-time state; scene files cannot set it" },
        { "\"_aimed\": 3", "Table/Gun (LoaderProbe)._aimed: run-time state; scene files cannot set it" },
        { "\"target\": \"@Table/Gunn\"", "Table/Gun (LoaderProbe).target: no object at \"@Table/Gunn\"" },
        { "\"target\": \"Table/Gun\"", "Table/Gun (LoaderProbe).target: expected a reference \"@Path/To/Object\" or a template \"$Name\", got \"Table/Gun\"" },
        { "\"other\": \"@Table/Lamp\"", "Table/Gun (LoaderProbe).other: \"@Table/Lamp\" has no LoaderProbe component" },
        { "\"colorTarget\": \"@Shelf\"", "Table/Gun (LoaderProbe).colorTarget: \"@Shelf\" has no IColorTarget component" },
        { "\"template\": \"$Nope\"", "Table/Gun (LoaderProbe).template: no template named \"Nope\"" },
        { "\"probes\": [\"@Table/Gun\", \"@Shelf\"]", "Table/Gun (LoaderProbe).probes[1]: \"@Shelf\" has no LoaderProbe component" },
        { "\"mesh\": \"sphere\"", "Table/Gun (LoaderProbe).mesh: no ProbeMesh asset named \"sphere\"" },
        { "\"mesh\": 3", "Table/Gun (LoaderProbe).mesh: expected the name of a ProbeMesh asset, got 3" },
        { "\"enabled\": \"no\"", "Table/Gun (LoaderProbe).enabled: expected true or false, got \"no\"" },
        { "\"speed\": 1, \"speed\": 2", "Table/Gun (LoaderProbe).speed: given twice" },
        { "\"onPress\": [{ \"target\": \"@Table/Gun\", \"component\": \"LoaderProbe\", \"operation\": \"Hitt\" }]",
          "Table/Gun (LoaderProbe).onPress[0].operation: LoaderProbe has no public operation \"Hitt\" taking no arguments" },
        { "\"onPress\": [{ \"target\": \"@Table/Gun\", \"component\": \"LoaderProbe\", \"operation\": \"Hit\", \"argument\": 2 }]",
          "Table/Gun (LoaderProbe).onPress[0].operation: LoaderProbe has no public operation \"Hit\" taking one argument" },
        { "\"onPress\": [{ \"target\": \"@Table/Gun\", \"component\": \"LoaderProbe\", \"operation\": \"AddHits\", \"argument\": \"x\" }]",
          "Table/Gun (LoaderProbe).onPress[0].argument: expected a whole number, got \"x\"" },
        { "\"onPress\": [{ \"target\": \"@Table/Lamp\", \"component\": \"LoaderProbe\", \"operation\": \"Hit\" }]",
          "Table/Gun (LoaderProbe).onPress[0].component: \"@Table/Lamp\" has no LoaderProbe component" },
        { "\"onPress\": [{ \"target\": \"@Table/Gun\", \"component\": \"LoaderProb\", \"operation\": \"Hit\" }]",
          "Table/Gun (LoaderProbe).onPress[0].component: unknown component class \"LoaderProb\" (did you mean \"LoaderProbe\"?)" },
        { "\"onPress\": [{ \"target\": \"@Nowhere\", \"component\": \"LoaderProbe\", \"operation\": \"Hit\" }]",
          "Table/Gun (LoaderProbe).onPress[0].target: no object at \"@Nowhere\"" },
        { "\"onPress\": [{ \"component\": \"LoaderProbe\", \"operation\": \"Hit\" }]", "Table/Gun (LoaderProbe).onPress[0]: missing \"target\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void A_broken_field_is_reported_with_file_path_component_and_field(string gun, string expected)
    {
        using var content = new TempContent(Scene(gun));
        // The list has exactly one element, so a bad field must not cause follow-on problems, such
        // as a second complaint from a reference that could not be resolved.
        Assert.Equal(new[] { $"{File}: {expected}" }, content.Problems());
    }

    /// <summary>
    /// An object without a name is located by its index among its siblings: the second root is
    /// "[1]" and the first child of Table is "Table/[0]". A component without a class is likewise
    /// named by its index. TwinProbe is ambiguous because two static classes each nest a component
    /// of that name, and the message lists both full names. A bad key at the top of the file has no
    /// object path, so its text starts with the key.
    /// </summary>
    public static TheoryData<string, string> BrokenObjects => new()
    {
        { """{ "objects": [ { "name": "Table", "children": [ { "name": "Gun", "components": [ { "class": "Catapult" } ] } ] } ] }""",
          "Table/Gun: unknown component class \"Catapult\"" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "loaderprobe" } ] } ] }""",
          "Gun: unknown component class \"loaderprobe\" (did you mean \"LoaderProbe\"?)" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "TwinProbe" } ] } ] }""",
          "Gun: component class \"TwinProbe\" is ambiguous: FruitVolley.Engine.Tests.Scenes.TwinA+TwinProbe, FruitVolley.Engine.Tests.Scenes.TwinB+TwinProbe" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "speed": 1 } ] } ] }""",
          "Gun (component 0): a component needs a \"class\" (its class name)" },
        { """{ "objects": [ { "name": "Table", "postion": [0, 1, 0] } ] }""", "Table.postion: unknown key (did you mean \"position\"?)" },
        { """{ "objects": [ { "name": "Table", "position": [0, "1", 0] } ] }""", "Table.position: expected [x, y, z], got [0, \"1\", 0]" },
        { """{ "objects": [ { "name": "Table", "layer": "Water" } ] }""", "Table.layer: expected a whole number, got \"Water\"" },
        { """{ "objects": [ { "name": "Table" }, { "tag": "Fruit" } ] }""", "[1]: an object needs a \"name\"" },
        { """{ "objects": [ { "name": "Table", "children": [ 3 ] } ] }""", "Table/[0]: expected an object, got 3" },
        { """{ "objects": [], "things": [] }""", "things: unknown key (a scene file has \"objects\")" },
        // Two objects may share a path; only a reference to that path is a problem.
        { """
          { "objects": [
            { "name": "Post" }, { "name": "Post" },
            { "name": "Gun", "components": [ { "class": "LoaderProbe", "target": "@Post" } ] } ] }
          """, "Gun (LoaderProbe).target: \"@Post\" is the path of 2 objects; a reference needs one" },
    };

    [Theory]
    [MemberData(nameof(BrokenObjects))]
    public void A_broken_object_is_reported_with_file_and_path(string scene, string expected)
    {
        using var content = new TempContent(scene);
        Assert.Equal(new[] { $"{File}: {expected}" }, content.Problems());
    }

    [Theory]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"A\" \"tag\": \"x\" }\n  ]\n}", 3, 19)]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" } ]", 1, 33)]
    public void Invalid_json_gives_line_and_column(string scene, int line, int column)
    {
        using var content = new TempContent(scene);
        var problem = Assert.Single(content.Problems());
        // Only the start is compared, which leaves the explanation after the column free to
        // change.
        Assert.StartsWith($"{File}: invalid JSON at line {line}, column {column}: ", problem);
    }

    [Fact]
    public void Every_problem_of_a_scene_is_listed_not_only_the_first()
    {
        // The extra child begins with a comma because Scene pastes it directly behind the closing
        // brace of Lamp.
        using var content = new TempContent(Scene("\"speed\": \"fast\", \"target\": \"@Nowhere\", \"mood\": \"Sad\"",
            extraChildren: """, { "name": "Box", "components": [ { "class": "Boxx" } ] }"""));
        // The unknown class of Box comes first although Box stands after Gun in the scene. Gun's
        // own problems then follow in the order its keys are written, with the unresolved
        // reference between the two bad values. A change to the order of the loader's steps shows
        // up here.
        Assert.Equal(new[]
        {
            $"{File}: Table/Box: unknown component class \"Boxx\"",
            $"{File}: Table/Gun (LoaderProbe).speed: expected a number, got \"fast\"",
            $"{File}: Table/Gun (LoaderProbe).target: no object at \"@Nowhere\"",
            $"{File}: Table/Gun (LoaderProbe).mood: expected one of Calm, Angry, got \"Sad\"",
        }, content.Problems());
    }

    [Fact]
    public void Build_list_problems_name_the_list_and_the_entry()
    {
        // With null for the scene, TempContent writes no build list of its own, so the one given
        // here is the only one.
        using var content = new TempContent(null,
            ("build.json", """{ "scenes": ["0-Menu.json", "1-Missing.json", "1-Twice.json", 5] }"""),
            ("scenes/0-Menu.json", """{ "objects": [] }"""),
            ("scenes/1-Twice.json", """{ "objects": [] }"""));
        // Entry 0 is sound and stays silent. Entry 1 has the right number but no file, entry 2 has
        // a file but its number 1 differs from its place 2, and entry 3 is no string. One bad
        // entry does not stop the check of those after it.
        Assert.Equal(new[]
        {
            "content/build.json: scenes[1]: no file content/scenes/1-Missing.json",
            "content/build.json: scenes[2]: \"1-Twice.json\" is named for build index 1 but listed at 2",
            "content/build.json: scenes[3]: expected a scene file name, got 5",
        }, content.Problems());
    }

    /// <summary>
    /// The expected texts are whole lines here, with the file name included. A missing scene 0 gets
    /// an added note about the main menu, which the missing scene 1 in the test above does not. A
    /// list without "scenes" gives one problem showing the expected form, with no separate
    /// complaint about the unknown key "levels".
    /// </summary>
    public static TheoryData<string, string> BrokenBuildLists => new()
    {
        { """{ "scenes": [] }""", "content/build.json: scenes: the list is empty; it needs at least scene 0, the main menu" },
        { """{ "scenes": ["0-Gone.json", "1-Level.json"] }""",
          "content/build.json: scenes[0]: no file content/scenes/0-Gone.json (scene 0 is the main menu, where the game starts)" },
        { """{ "scenes": [null, "1-Level.json"] }""", "content/build.json: scenes[0]: expected a scene file name, got null" },
        { """{ "levels": ["0-Menu.json"] }""", "content/build.json: expected { \"scenes\": [\"0-MainMenu.json\", ...] }" },
        { """{ "scenes": ["0-Menu.json"], "scenes": ["0-Menu.json", "1-Level.json"] }""", "content/build.json: scenes: given twice" },
        { """{ "scenes": ["0-Menu.json"], "extra": 1 }""", "content/build.json: extra: unknown key (the build list has \"scenes\")" },
    };

    [Theory, MemberData(nameof(BrokenBuildLists))]
    public void A_broken_build_list_fails_the_load_and_the_validator_naming_the_list(string list, string expected)
    {
        // Both scene files exist in each row, so a problem about a missing file can only come from
        // a name such as 0-Gone.json that the row itself lists.
        using var content = new TempContent(null, ("build.json", list),
            ("scenes/0-Menu.json", """{ "objects": [] }"""), ("scenes/1-Level.json", """{ "objects": [] }"""));
        using var world = new World();
        // Load alone must throw: a bad build list is found before any scene is built.
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(content.Root, world));
        Assert.Equal(new[] { expected }, e.Problems.Select(p => p.ToString()));
        // The validator takes only the folder, not a world, yet must report the same single line
        // as the loader.
        Assert.Equal(new[] { expected }, ContentValidator.Check(content.Root, out _).Select(p => p.ToString()));
    }

    /// <summary>
    /// A repeated key is a problem even when both values are equal, as with "operation" given as
    /// Hit twice. When "class" is repeated, the message names the component by the second value,
    /// LoaderTint. Inside data, curve keys and wired events the path leads down to the repeated
    /// member, for example curve[0].value.
    /// </summary>
    public static TheoryData<string, string> DuplicateKeys => new()
    {
        { """{ "objects": [], "objects": [] }""", "objects: given twice" },
        { """{ "objects": [ { "name": "Gun", "tag": "A", "tag": "B" } ] }""", "Gun.tag: given twice" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "class": "LoaderTint" } ] } ] }""", "Gun (LoaderTint).class: given twice" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "enabled": true, "enabled": false } ] } ] }""", "Gun (LoaderProbe).enabled: given twice" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "item": { "itemID": 1, "itemID": 2 } } ] } ] }""", "Gun (LoaderProbe).item.itemID: given twice" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "curve": [{ "time": 0, "value": 1, "value": 2 }] } ] } ] }""", "Gun (LoaderProbe).curve[0].value: given twice" },
        { """{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "onPress": [{ "target": "@Gun", "component": "LoaderProbe", "operation": "Hit", "operation": "Hit" }] } ] } ] }""",
          "Gun (LoaderProbe).onPress[0].operation: given twice" },
    };

    [Theory, MemberData(nameof(DuplicateKeys))]
    public void A_key_given_twice_is_a_problem_wherever_it_is(string scene, string expected)
    {
        using var content = new TempContent(scene);
        Assert.Equal(new[] { $"{File}: {expected}" }, content.Problems());
    }

    [Fact]
    public void A_missing_build_list_or_folder_is_a_clear_error()
    {
        // Called without arguments, TempContent still makes the scenes and templates folders and
        // the language tables, so the build list is what the load misses.
        using var content = new TempContent();
        Assert.Equal(new[] { "content/build.json: file not found" }, content.Problems());
        using var world = new World();
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(Path.Combine(content.Root, "nothing-here"), world));
        // Only the end is compared, so the test does not fix how the path before the folder's name
        // is written.
        Assert.EndsWith("nothing-here: content folder not found", Assert.Single(e.Problems).ToString());
    }

    [Fact]
    public void Template_problems_fail_the_load_naming_the_template_file()
    {
        // A template is named after its file, whatever its subfolder, so the two Berry files
        // clash, and the "name" inside the second does not prevent it. The scene is empty:
        // templates are checked even when nothing uses them.
        using var content = new TempContent("""{ "objects": [] }""",
            ("templates/fruits/Berry.json", """{ "components": [ { "class": "LoaderProbe", "speed": "fast", "template": "$Seed" } ] }"""),
            ("templates/items/Berry.json", """{ "name": "Other" }"""));
        // The clash is reported on the file under items and points to the one under fruits. It
        // comes before the field problems, which are still listed for the fruits template.
        Assert.Equal(new[]
        {
            "content/templates/items/Berry.json: template name \"Berry\" is also used by content/templates/fruits/Berry.json",
            "content/templates/fruits/Berry.json: Berry (LoaderProbe).speed: expected a number, got \"fast\"",
            "content/templates/fruits/Berry.json: Berry (LoaderProbe).template: no template named \"Seed\"",
        }, content.Problems());
    }
}
