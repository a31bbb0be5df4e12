namespace FruitVolley.Engine;

/// <summary>Checks every content file: the build list, every template and every scene (listed or not), the materials, the sprites and the interface text.</summary>
public static class ContentValidator
{
    /// <summary>
    /// Writes every problem, one a line, and returns 1; or writes
    /// "content ok: S scenes, T templates, O objects, C components checked" and returns 0.
    /// <paramref name="prepare"/> readies the checking world as the host readies its own (the game's assets).
    /// </summary>
    public static int ValidateAll(string contentRoot, TextWriter output, Action<World>? prepare = null)
    {
        var problems = Check(contentRoot, out var counts, prepare);
        if (problems.Count == 0)
        {
            output.WriteLine($"content ok: {counts.Scenes} scenes, {counts.Templates} templates, {counts.Objects} objects, {counts.Components} components checked");
            return 0;
        }
        foreach (var p in problems) output.WriteLine(p.ToString());
        output.WriteLine(problems.Count == 1 ? "1 content problem" : $"{problems.Count} content problems");
        return 1;
    }

    /// <summary>Every problem of the content folder, in file order; counts of what was read.</summary>
    public static List<ContentProblem> Check(string contentRoot, out ContentCounts counts, Action<World>? prepare = null)
    {
        var problems = new List<ContentProblem>();
        counts = new ContentCounts();
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
        {
            problems.Add(ContentProblem.InFile(contentRoot, "content folder not found"));
            return problems;
        }
        using var world = new World(new Logger());
        world.Assets.ContentRoot = root;
        prepare?.Invoke(world);
        var build = BuildList.Read(root, problems);
        // Every entry of the catalogues, also those no scene names; first, as a broken material also breaks what names it.
        var materials = Path.Combine(root, MaterialCatalog.FileName);
        problems.AddRange(MaterialCatalog.Load(materials, ContentFiles.Display(root, materials)).Problems);
        var sprites = Path.Combine(root, SpriteCatalog.FileName);
        problems.AddRange(SpriteCatalog.Load(sprites, ContentFiles.Display(root, sprites)).Problems);
        TemplateLoader.LoadAll(root, world, problems, counts);

        var sceneFiles = build.Scenes.Where(s => s.FullPath.Length > 0 && File.Exists(s.FullPath)).Select(s => s.FullPath).ToList();
        var folder = Path.Combine(root, BuildList.ScenesFolder);
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                if (!sceneFiles.Contains(Path.GetFullPath(file))) sceneFiles.Add(Path.GetFullPath(file));
        var built = new List<(string File, SceneObject Root)>();
        foreach (var name in world.Templates.SourceNames)
            if (world.Templates.Get(name) is { } template) built.Add((world.Templates.Source(name)!.File, template));
        foreach (var file in sceneFiles)
        {
            var display = ContentFiles.Display(root, file);
            foreach (var obj in SceneReader.ReadScene(file, display, world, problems, counts)) built.Add((display, obj));
            counts.Scenes++;
        }
        // The interface text, read as the game reads it, against every key the scenes and templates ask for.
        var tables = TextTable.ReadAll(root, problems);
        if (tables.TryGetValue(TextTable.English, out var english)) TextTable.CheckKeys(built, english, problems);
        // A broken template shows again in every file that instances it: once is enough.
        return problems.Distinct().ToList();
    }
}
