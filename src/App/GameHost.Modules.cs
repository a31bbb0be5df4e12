/*
 * Hands the world's input to a seeded Autoplayer under --autoplay.
 */
namespace FruitVolley.App;

public sealed partial class GameHost
{
    partial void SetUpModules()
    {
        if (Options.Autoplay) World.InputSource = new Autoplayer(Seed);
    }
}
