using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The game's assets made by code, for a world's library: its clips and its fruit models.</summary>
public static class GameAssets
{
    public static void Install(AssetLibrary library)
    {
        GameSounds.Install(library);
        FruitShapes.Install(library);
    }
}
