using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

public sealed partial class GameHost
{
    partial void SetUpContent(ref int? exitCode)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        GameSounds.Install(World.Assets);
        if (ContentRoot(ref exitCode) is not { } root) return;
        try
        {
            World.SceneSource = ContentLibrary.Load(root, World);
            World.Text.CjkFontAvailable = FontFiles.FindCjk() != null;
            World.Text.Apply(World.Settings.Language, Log);
        }
        catch (ContentException e)
        {
            // Broken content is the designer's to mend: say where, do not crash.
            Console.Error.WriteLine($"fruitvolley: error: {e.Message}");
            Log.Error(e.Message);
            exitCode = 1;
        }
    }

    partial void ValidateContent(ref int? exitCode)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        if (ContentRoot(ref exitCode) is not { } root) return;
        exitCode = ContentValidator.ValidateAll(root, Console.Out, w => GameSounds.Install(w.Assets));
    }

    /// <summary>--content DIR, else the game's own content folder; null (with the error said and exit code 1) when there is none.</summary>
    string? ContentRoot(ref int? exitCode)
    {
        if (Options.ContentDir is { } given) return given;
        if (ContentPaths.TryFindContentRoot(out var found)) return found;
        var message = $"no {ContentPaths.FolderName}/ folder beside {AppContext.BaseDirectory} or in the source tree (--content DIR names one)";
        Console.Error.WriteLine($"fruitvolley: error: {message}");
        Log.Error(message);
        exitCode = 1;
        return null;
    }
}
