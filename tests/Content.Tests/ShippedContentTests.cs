/*
 * Checks the shipped content folder against the engine's validator and loader, and its text tables
 * against the labels that use them. ShippedContentTests registers the game's component types once,
 * then loads content into a new World per test, or runs the validator on the shipped folder or on
 * a temporary copy with one deliberate mistake. ShippedTextTests needs no world: it reads the JSON
 * files as text and finds labels with regular expressions. The shipped folder is only read; edits
 * go to copies.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Content.Tests;

/// <summary>The content we ship: every file loads without a problem, and the build list is the game's.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Runs once before the first test here, so the component classes named in the content are
    /// registered by the time a scene, a template or the validator needs them.
    /// </summary>
    static ShippedContentTests() => ComponentTypes.Register(GameAssembly.Assembly);

    static string Root => ContentPaths.FindContentRoot();

    /// <summary>A world readied as the game readies its own: with the game's clips.</summary>
    static World NewWorld()
    {
        var world = new World();
        Prepare(world);
        return world;
    }

    /// <summary>
    /// Shared by NewWorld and the validator, which takes it as a callback, so both work with the
    /// same installed assets.
    /// </summary>
    static void Prepare(World world) => GameAssets.Install(world.Assets);

    [Fact]
    public void The_validator_finds_no_problem()
    {
        var output = new StringWriter();
        int code = ContentValidator.ValidateAll(Root, output, Prepare);
        // The validator's own output serves as the failure message, so a failing run lists the
        // problems.
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("content ok: ", output.ToString());
    }

    // Foam lies a hand's breadth above its water: on waves of its own it would sink into the crests.
    [Theory]
    [InlineData("HullFoam", "NavalSea")]
    public void Foam_rides_the_same_waves_as_the_water_it_floats_on(string foam, string water)
    {
        var catalog = MaterialCatalog.Load(Path.Combine(Root, MaterialCatalog.FileName));
        var (f, w) = (catalog.Materials[foam], catalog.Materials[water]);
        // Two materials without waves could compare equal below, so the water must first be shown
        // to move.
        Assert.True(WaterWaves.Moves(w), $"{water} has no waves");
        var (a, b) = (WaterWaves.Of(f), WaterWaves.Of(w));
        Assert.Equal((b.X, b.Y, b.Z), (a.X, a.Y, a.Z));
        Assert.Equal(WaterWaves.Heading(w), WaterWaves.Heading(f));
    }

    [Fact]
    public void The_build_list_is_the_menu_then_the_five_levels()
    {
        using var world = NewWorld();
        var library = ContentLibrary.Load(Root, world);
        Assert.Equal(new[] { "MainMenu", "Orchard", "Harbour", "Highway", "Meadow", "Riverside" },
            Enumerable.Range(0, library.SceneCount).Select(library.SceneName));
        // Loading also makes the library the world's scene source; other tests rely on that when
        // they drop the result and call LoadSceneNow.
        Assert.Same(library, world.SceneSource);
    }

    /// <summary>
    /// Written out by hand: a scene added to the build list is tested only once its index is added
    /// here, and to Levels if it is a level.
    /// </summary>
    public static TheoryData<int> BuildIndices => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Each_scene_loads_with_its_camera(int buildIndex)
    {
        using var world = NewWorld();
        // Opened before the library loads, so errors logged while loading count as well as those
        // from the scene and its first frame.
        using var capture = world.Log.Capture();
        ContentLibrary.Load(Root, world);
        world.LoadSceneNow(buildIndex);
        world.Frame(1 / 60f);
        Assert.Empty(capture.Texts(LogLevel.Error));
        Assert.Equal(buildIndex, world.ActiveSceneIndex);
        Assert.NotNull(world.Find("Main Camera"));
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    /// <summary>The shared rig comes from its template only; each level sets where its retry and next buttons lead.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_built_on_the_shared_rig(int buildIndex)
    {
        using var world = NewWorld();
        var library = ContentLibrary.Load(Root, world);
        // Only the file name is taken from the library; the text is read from the shipped scenes
        // folder.
        var text = File.ReadAllText(Path.Combine(Root, "scenes", Path.GetFileName(library.SceneFile(buildIndex))));
        Assert.Contains("\"template\": \"$LevelRig\"", text);
        // The scene's own text must not spell out this piece of the rig, which would mean a copy
        // beside the template.
        Assert.DoesNotContain("HorizontalBar", text);

        world.LoadSceneNow(buildIndex);
        // Single also fails when two objects have this path, so a level with a second rig is
        // caught.
        var panel = world.Objects.Single(o => o.Path == "LevelRig/Canvas/GameOverScreen/Backdrop/Panel").Transform;
        Assert.Equal(buildIndex, panel.Find("RetryButton")!.Object.GetComponent<FruitVolley.Game.qel_SceneManager>()!.sceneIndex);
        var next = panel.Find("NextButton")!.Object;
        // Level 2's next button must lead to 3; level 5's must be inactive.
        if (buildIndex < 5) Assert.Equal(buildIndex + 1, next.GetComponent<FruitVolley.Game.qel_SceneManager>()!.sceneIndex);
        else Assert.False(next.ActiveSelf); // the last level has nowhere further to go
    }

    [Fact]
    public void Every_template_clones_into_a_live_copy_of_its_tree_that_runs_without_errors()
    {
        using var world = NewWorld();
        using var capture = world.Log.Capture();
        var library = ContentLibrary.Load(Root, world);
        // The clones pile up in one world, so the frame after the loop runs them all together and
        // a single error from any of them fails the test.
        foreach (var name in library.TemplateNames)
        {
            var template = world.Templates.Get(name)!;
            var clone = world.Clone(template);
            // Compares names and component classes down the tree, not field values.
            Assert.Equal(Shape(template), Shape(clone));
            Assert.Contains(clone, world.Objects);
        }
        world.Frame(1 / 60f);
        Assert.Empty(capture.Texts(LogLevel.Error));
    }

    /// <summary>Each object of the tree by its path below the root, with its component classes in order.</summary>
    static List<string> Shape(SceneObject root)
    {
        var lines = new List<string>();
        // The root is written as "." whatever its name, so a clone named differently from its
        // template still matches; a child Panel becomes "./Panel".
        void Walk(SceneObject obj, string path)
        {
            lines.Add(path + ": " + string.Join(", ", obj.Components.Select(c => c.GetType().Name)));
            foreach (var child in obj.Transform.Children) Walk(child.Object, path + "/" + child.Object.Name);
        }
        Walk(root, ".");
        return lines;
    }

    /// <summary>A copy of the shipped content in a temporary folder also named "content"; the first <paramref name="from"/> of the file becomes <paramref name="to"/>.</summary>
    static TempFolder BrokenCopy(string file, string from, string to)
    {
        // Handed back undisposed: the caller owns the folder and must dispose of it once the
        // validator has run.
        var folder = new TempFolder("fv-broken");
        var copy = folder.Inside("content");
        foreach (var source in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Root, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var path = Path.Combine(copy, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Without this check, shipped text that was since reworded would leave nothing to break;
        // the message says which breakage needs updating.
        Assert.True(at >= 0, $"{file} no longer holds {from}");
        // Splices at the first match only. With the match at 10 and 7 characters long, it keeps
        // the text before 10 and from 17 on.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        return folder;
    }

    /// <summary>
    /// Each row gives the file, the text to find, its replacement and the full problem line
    /// expected. 1e400 is too large for a float, while 1e-45 still reads as a tiny positive one, so
    /// the radius is caught by its range and not by being zero.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        { "materials.json", "\"color\"", "\"colour\"", "content/materials.json: FruitOne.colour: unknown key (did you mean \"color\"?)" },
        { "templates/fruits/Fruit_five.json", "\"mass\": 1.6", "\"mass\": 1e400",
          "content/templates/fruits/Fruit_five.json: Fruit_five (Body).mass: 1e400 is out of range for Single" },
        { "sprites.json", "\"color\": \"#C2561E\"", "\"color\": \"C2561E\"",
          "content/sprites.json: Level/Frame.layers[0].color: expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], got \"C2561E\"" },
        { "build.json", "\"0-MainMenu.json\"", "\"\"",
          "content/build.json: scenes[0]: expected a scene file name, got \"\"" },
        // numbers a float holds that would change play without a word
        { "templates/fruits/Fruit_five.json", "\"radius\": 0.6", "\"radius\": 1e-45",
          "content/templates/fruits/Fruit_five.json: Fruit_five (SphereCollider).radius: must be 0.0001 to 10000, got 1E-45" },
        { "templates/actors/hazards/Post.json", "\"scale\": [0.36, 0.7, 0.36]", "\"scale\": [-0.5, 0.7, 0.36]",
          "content/templates/actors/hazards/Post.json: Post.scale[0]: must be above 0 here, got -0.5: its CylinderCollider cannot be mirrored or flattened" },
        { "scenes/5-Riverside.json", "\"flowForce\": 420", "\"flowForce\": -0.5",
          "content/scenes/5-Riverside.json: Stream (WaterControl).flowForce: must be at least 0, got -0.5" },
    };

    [Theory, MemberData(nameof(Breakages))]
    public void The_validator_names_file_entry_and_field_of_a_broken_copy(string file, string from, string to, string expected)
    {
        using var folder = BrokenCopy(file, from, to);
        var copy = folder.Inside("content");
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateAll(copy, output, Prepare));
        // The output is split into lines and one must equal the expected text in full, so a
        // message with more or less in it fails. Other problem lines may stand beside it.
        Assert.Contains(expected, output.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void An_empty_build_list_fails_the_validator_naming_the_list()
    {
        // Puts an empty list under "scenes" and leaves the real one under the key "old", so the
        // file stays well-formed JSON and the empty list is what gets reported.
        using var folder = BrokenCopy("build.json", "\"scenes\"", "\"scenes\": [], \"old\"");
        var copy = folder.Inside("content");
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateAll(copy, output, Prepare));
        Assert.Contains("content/build.json: scenes: the list is empty; it needs at least scene 0, the main menu", output.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void A_deliberately_broken_copy_fails_naming_file_and_field()
    {
        using var folder = new TempFolder("fv-broken");
        var copy = folder.Inside("content");
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var orchard = Path.Combine(copy, "scenes", "1-Orchard.json");
        // Turns a number into a string, which is valid JSON of the wrong type for the field.
        File.WriteAllText(orchard, File.ReadAllText(orchard).Replace("\"sceneIndex\": 2", "\"sceneIndex\": \"two\""));
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateAll(copy, output, Prepare));
        // Compares the whole output, unlike the tests above: exactly one problem and the closing
        // count, so one mistake must not set off further messages.
        Assert.Equal(new[] { "content/scenes/1-Orchard.json: LevelRig/Canvas/GameOverScreen/Backdrop/Panel/NextButton (qel_SceneManager).sceneIndex: expected a whole number, got \"two\"", "1 content problem" },
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}

/// <summary>The interface text tables against the labels that use them.</summary>
public class ShippedTextTests
{
    static string Root => ContentPaths.FindContentRoot();

    static Dictionary<string, string> Table(string language) =>
        TextTable.Parse(File.ReadAllText(Path.Combine(Root, TextTable.Folder, language + ".json")));

    [Fact]
    public void Every_language_has_the_keys_of_English_and_no_others()
    {
        // Sorted, so the two files may list their keys in different orders.
        var en = Table("en").Keys.Order().ToArray();
        // Two empty tables would match each other, so the English one must hold something.
        Assert.NotEmpty(en);
        Assert.Equal(en, Table("zh").Keys.Order().ToArray());
    }

    [Fact]
    public void Every_key_a_label_or_the_settings_panel_asks_for_is_in_the_English_table()
    {
        var en = Table("en");
        var asked = new List<string> { "settings.on", "settings.off", "settings.noFont" }; // set by the panel's code
        // The pattern finds a key only where it directly follows the class; a UiText with another
        // field between them is passed over.
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(
                         File.ReadAllText(file), "\"class\": \"UiText\",\\s*\"key\": \"([^\"]+)\""))
                asked.Add(m.Groups[1].Value);
        // Guards against a pattern that has stopped matching. At least 41 entries are needed and
        // three are listed above, so 38 or more must come from the files, repeats included.
        Assert.True(asked.Count > 40, $"only {asked.Count} keys found");
        // Joining the missing keys and comparing with an empty string makes a failure name them
        // all at once.
        Assert.Equal("", string.Join(", ", asked.Where(k => !en.ContainsKey(k))));
    }

    [Fact]
    public void A_keyed_label_is_authored_with_its_English_text_so_a_reworded_label_cannot_drift_from_the_table()
    {
        var en = Table("en");
        var drift = new List<string>();
        int seen = 0;
        // Matches a TextLabel whose text directly follows its class, with a UiText as the very
        // next component. The stretch between them may hold no braces, so the match cannot run on
        // into another component.
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file),
                         "\"class\": \"TextLabel\",\\s*\"text\": (\"(?:[^\"\\\\]|\\\\.)*\")[^{}]*\\},\\s*\\{\\s*\"class\": \"UiText\",\\s*\"key\": \"([^\"]+)\""))
            {
                seen++;
                // The captured text still has its quotes and escapes; reading it as a JSON string
                // turns \n or \" into the characters the table comparison needs.
                var text = System.Text.Json.JsonSerializer.Deserialize<string>(m.Groups[1].Value)!;
                var key = m.Groups[2].Value;
                // A key missing from the table is not counted as drift; the test above reports it.
                if (en.TryGetValue(key, out var english) && english != text)
                    drift.Add($"{Path.GetFileName(file)}: \"{key}\" is \"{english}\" in text/en.json but the label says \"{text}\"");
            }
        // Counts matched labels whether or not they drifted, so an empty drift list cannot come
        // from a pattern that finds nothing.
        Assert.True(seen > 40, $"only {seen} keyed labels found");
        Assert.Equal("", string.Join("\n", drift));
    }
}
