namespace FruitVolley.Engine;

internal static partial class DefaultAssets
{
    static partial void InstallSprites(AssetLibrary library) => library.AddProvider<Sprite>(SpriteShapes.Make);
}
