using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>The game's components, sounds and content folder, loaded into a world or checked by --validate.</summary>
public static class ContentSetUp
{
    /// <summary>Loads the content into the world; an exit code when it cannot (the problem said on standard error and in the log).</summary>
    public static int? Load(World world, AppOptions options)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        GameAssets.Install(world.Assets);
        if (ContentRoot(options, world.Log) is not { } root) return 1;
        try
        {
            world.SceneSource = ContentLibrary.Load(root, world);
            world.Text.CjkFontAvailable = FontFiles.FindCjk() != null;
            world.Text.Apply(world.Settings.Language, world.Log);
            return null;
        }
        catch (ContentException e)
        {
            // Broken content is the designer's to mend: say where, do not crash.
            Console.Error.WriteLine($"fruitvolley: error: {e.Message}");
            world.Log.Error(e.Message);
            return 1;
        }
    }

    /// <summary>--validate: checks every content file, prints each problem; 0 when all are sound.</summary>
    public static int Validate(AppOptions options, Logger log)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        if (ContentRoot(options, log) is not { } root) return 1;
        return ContentValidator.ValidateAll(root, Console.Out, w => GameAssets.Install(w.Assets));
    }

    /// <summary>--content DIR, else the game's own content folder; null (with the error said) when there is none.</summary>
    static string? ContentRoot(AppOptions options, Logger log)
    {
        if (FindContentRoot(options, out var message) is { } root) return root;
        Console.Error.WriteLine($"fruitvolley: error: {message}");
        log.Error(message!);
        return null;
    }

    /// <summary>--content DIR, else the game's own content folder; null and the reason when there is none.</summary>
    public static string? FindContentRoot(AppOptions options, out string? problem)
    {
        problem = null;
        if (options.ContentDir is { } given) return given;
        if (ContentPaths.TryFindContentRoot(out var found)) return found;
        problem = $"no {ContentPaths.FolderName}/ folder beside {AppContext.BaseDirectory} or in the source tree (--content DIR names one)";
        return null;
    }
}
