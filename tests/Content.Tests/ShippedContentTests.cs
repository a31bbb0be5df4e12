using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Content.Tests;

/// <summary>The content we ship: every file loads without a problem, and the build list is the game's.</summary>
public class ShippedContentTests
{
    static ShippedContentTests() => ComponentTypes.Register(GameAssembly.Assembly);

    static string Root => ContentPaths.FindContentRoot();

    /// <summary>A world readied as the game readies its own: with the game's clips.</summary>
    static World NewWorld()
    {
        var world = new World();
        Prepare(world);
        return world;
    }

    static void Prepare(World world) => GameSounds.Install(world.Assets);

    [Fact]
    public void The_validator_finds_no_problem()
    {
        var output = new StringWriter();
        int code = ContentValidator.ValidateAll(Root, output, Prepare);
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("content ok: ", output.ToString());
    }

    [Fact]
    public void The_build_list_is_the_menu_then_the_five_levels()
    {
        using var world = NewWorld();
        var library = ContentLibrary.Load(Root, world);
        Assert.Equal(new[] { "MainMenu", "Orchard", "Harbour", "Highway", "Meadow", "Riverside" },
            Enumerable.Range(0, library.SceneCount).Select(library.SceneName));
        Assert.Same(library, world.SceneSource);
    }

    public static TheoryData<int> BuildIndices => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Each_scene_loads_with_its_camera(int buildIndex)
    {
        using var world = NewWorld();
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
        using var world = new World();
        Prepare(world);
        var library = ContentLibrary.Load(Root, world);
        var text = File.ReadAllText(Path.Combine(Root, "scenes", Path.GetFileName(library.SceneFile(buildIndex))));
        Assert.Contains("\"template\": \"$LevelRig\"", text);
        Assert.DoesNotContain("HorizontalBar", text);

        world.LoadSceneNow(buildIndex);
        var panel = world.Objects.Single(o => o.Path == "LevelRig/Canvas/GameOverScreen/Backdrop/Panel").Transform;
        Assert.Equal(buildIndex, panel.Find("RetryButton")!.Object.GetComponent<FruitVolley.Game.qel_SceneManager>()!.sceneIndex);
        var next = panel.Find("NextButton")!.Object;
        if (buildIndex < 5) Assert.Equal(buildIndex + 1, next.GetComponent<FruitVolley.Game.qel_SceneManager>()!.sceneIndex);
        else Assert.False(next.ActiveSelf); // the last level has nowhere further to go
    }

    [Fact]
    public void Every_template_clones()
    {
        using var world = NewWorld();
        var library = ContentLibrary.Load(Root, world);
        foreach (var name in library.TemplateNames)
        {
            var clone = world.Clone(world.Templates.Get(name)!);
            Assert.False(clone.IsTemplate, name);
        }
    }

    [Fact]
    public void A_deliberately_broken_copy_fails_naming_file_and_field()
    {
        var copy = Path.Combine(Path.GetTempPath(), "fv-broken-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(Root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var orchard = Path.Combine(copy, "scenes", "1-Orchard.json");
            File.WriteAllText(orchard, File.ReadAllText(orchard).Replace("\"sceneIndex\": 2", "\"sceneIndex\": \"two\""));
            var output = new StringWriter();
            Assert.Equal(1, ContentValidator.ValidateAll(copy, output, Prepare));
            Assert.Equal(new[] { "content/scenes/1-Orchard.json: LevelRig/Canvas/GameOverScreen/Backdrop/Panel/NextButton (qel_SceneManager).sceneIndex: expected a whole number, got \"two\"", "1 content problem" },
                output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
    }
}
