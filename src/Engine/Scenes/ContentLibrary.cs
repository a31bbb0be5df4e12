namespace FruitVolley.Engine;

/// <summary>
/// The game's content folder: every template loaded into the world's library, the build list read, and each
/// scene built from its file when it is loaded. Scene files are read again on every load.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string TemplatesFolder = "templates";

    readonly BuildList _build;
    readonly List<string> _templateNames;

    public string ContentRoot { get; }
    public IReadOnlyList<string> TemplateNames => _templateNames;
    /// <summary>Objects and components read so far (templates, then every scene built).</summary>
    public ContentCounts Counts { get; }

    ContentLibrary(string root, BuildList build, List<string> templateNames, ContentCounts counts)
    {
        ContentRoot = root; _build = build; _templateNames = templateNames; Counts = counts;
    }

    /// <summary>
    /// Reads the build list and every template (into <c>world.Templates</c>), and makes this the world's scene source.
    /// Throws a <see cref="ContentException"/> listing every problem found.
    /// </summary>
    public static ContentLibrary Load(string contentRoot, World world)
    {
        var problems = new List<ContentProblem>();
        var counts = new ContentCounts();
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) throw new ContentException(ContentProblem.InFile(contentRoot, "content folder not found"));
        var build = BuildList.Read(root, problems);
        // Before the templates: their materials come from the content folder's materials.json.
        world.Assets.ContentRoot ??= root;
        var names = TemplateLoader.LoadAll(root, world, problems, counts);
        if (problems.Count > 0) throw new ContentException(problems);
        var library = new ContentLibrary(root, build, names, counts);
        world.SceneSource = library;
        world.Text.Load(root, world.Log);
        return library;
    }

    public int SceneCount => _build.Scenes.Count;

    /// <summary>The build list as problems name it: "content/build.json".</summary>
    public string BuildFile => ContentFiles.Display(ContentRoot, Path.Combine(ContentRoot, BuildList.FileName));

    public string SceneName(int buildIndex) =>
        buildIndex >= 0 && buildIndex < SceneCount ? _build.Scenes[buildIndex].Name : throw new ArgumentOutOfRangeException(nameof(buildIndex));

    /// <summary>The scene file of that build index, as "content/scenes/1-Orchard.json".</summary>
    public string SceneFile(int buildIndex) =>
        buildIndex >= 0 && buildIndex < SceneCount ? _build.Scenes[buildIndex].Display : throw new ArgumentOutOfRangeException(nameof(buildIndex));

    /// <summary>The build index of the scene of that name, or -1.</summary>
    public int BuildIndexOf(string sceneName) => _build.Scenes.FindIndex(s => s.Name == sceneName);

    /// <summary>Builds the scene's objects, detached; throws a <see cref="ContentException"/> listing every problem of its file.</summary>
    public IReadOnlyList<SceneObject> Build(int buildIndex, World world)
    {
        if (buildIndex < 0 || buildIndex >= SceneCount)
            throw new ContentException(ContentProblem.InFile(BuildFile,
                $"no scene at build index {buildIndex} (the build list has {SceneCount})"));
        var entry = _build.Scenes[buildIndex];
        var problems = new List<ContentProblem>();
        var roots = SceneReader.ReadScene(entry.FullPath, entry.Display, world, problems, Counts);
        if (problems.Count > 0) throw new ContentException(problems);
        Counts.Scenes++;
        return roots;
    }
}

/// <summary>Every template file under content/templates/ (subfolders too), named after its file.</summary>
internal static class TemplateLoader
{
    public static List<string> LoadAll(string contentRoot, World world, List<ContentProblem> problems, ContentCounts counts)
    {
        var names = new List<string>();
        var folder = Path.Combine(contentRoot, ContentLibrary.TemplatesFolder);
        if (!Directory.Exists(folder)) return names;
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var firstFile = new Dictionary<string, string>(StringComparer.Ordinal);
        // Every file is read before any template is built, so templates may instance each other.
        var sources = new List<(string Name, TemplateSource Source)>();
        foreach (var file in files)
        {
            var display = ContentFiles.Display(contentRoot, file);
            var name = Path.GetFileNameWithoutExtension(file);
            if (firstFile.TryGetValue(name, out var other))
            {
                problems.Add(ContentProblem.InFile(display, $"template name \"{name}\" is also used by {other}"));
                continue;
            }
            firstFile[name] = display;
            using var doc = ContentFiles.Parse(file, display, problems);
            if (doc == null) continue;
            var source = new TemplateSource(display, doc.RootElement.Clone());
            world.Templates.AddSource(name, source);
            sources.Add((name, source));
        }
        // Every template exists before any field is set, so templates may name each other.
        var begun = new List<ReadContext>();
        foreach (var (name, source) in sources)
        {
            var (root, ctx) = SceneReader.BeginTemplate(source, name, world, problems, counts);
            begun.Add(ctx);
            if (root == null) continue;
            world.Templates.Add(name, root);
            names.Add(name);
            counts.Templates++;
        }
        foreach (var ctx in begun) SceneReader.SetPendingFields(ctx);
        foreach (var (name, source) in sources)
            if (world.Templates.Get(name) is { } template) SceneReader.CheckColliderScales(template, source.File, problems);
        return names;
    }
}
