/*
 * Supplies the content steps of the host: a normal run loads the scenes into World, a validation
 * run only checks the content folder, and both hand their outcome back through exitCode.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

public sealed partial class GameHost
{
    partial void SetUpContent(ref int? exitCode)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        GameSounds.Install(World.Assets);
        try
        {
            World.SceneSource = ContentLibrary.Load(ContentPaths.FindContentRoot(), World);
        }
        catch (ContentException e)
        {
            // Broken content is the designer's to mend: say where, do not crash.
            Console.Error.WriteLine($"fruitvolley: error: {e.Message}");
            Log.Error(e.Message);
            // Set only on a ContentException; a successful load leaves exitCode as it came in.
            exitCode = 1;
        }
    }

    partial void ValidateContent(ref int? exitCode)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        exitCode = ContentValidator.ValidateAll(ContentPaths.FindContentRoot(), Console.Out, w => GameSounds.Install(w.Assets));
    }
}
