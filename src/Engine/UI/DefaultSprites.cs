namespace FruitVolley.Engine;

internal static partial class DefaultAssets
{
    static partial void InstallSprites(AssetLibrary library)
    {
        library.AddProvider<Sprite>(SpriteShapes.Make);
        // Then the content folder's sprites.json, read on the first name the built-ins do not know.
        SpriteCatalog? catalog = null;
        string? loadedFrom = null;
        library.AddProvider<Sprite>(name =>
        {
            if (library.ContentRoot is not { } root) return null;
            var path = Path.Combine(root, SpriteCatalog.FileName);
            if (catalog == null || loadedFrom != path) // per world, so each world's log hears of the file's problems
            {
                catalog = SpriteCatalog.Shared(path, ContentFiles.Display(root, path));
                loadedFrom = path;
                foreach (var problem in catalog.Problems) library.Log?.Error(problem.ToString());
            }
            return catalog.Make(name);
        });
    }
}
