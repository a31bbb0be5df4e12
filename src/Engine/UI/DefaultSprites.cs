namespace FruitVolley.Engine;

internal static partial class DefaultAssets
{
    static partial void InstallSprites(AssetLibrary library)
    {
        library.AddProvider<Sprite>(SpriteShapes.Make);
        // Then the content folder's sprites.json, read on the first name the built-ins do not know; its problems go to the log once.
        SpriteCatalog? catalog = null;
        string? loadedFrom = null;
        library.AddProvider<Sprite>(name =>
        {
            if (library.ContentRoot is not { } root) return null;
            var path = Path.Combine(root, SpriteCatalog.FileName);
            if (catalog == null || loadedFrom != path)
            {
                catalog = SpriteCatalog.Load(path, ContentFiles.Display(root, path));
                loadedFrom = path;
                foreach (var problem in catalog.Problems) library.Log?.Error(problem.ToString());
            }
            return catalog.Make(name);
        });
    }
}
