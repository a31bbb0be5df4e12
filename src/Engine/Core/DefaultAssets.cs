namespace FruitVolley.Engine;

/// <summary>
/// The engine's built-in asset makers, installed into every world's library: each asset kind adds its
/// own part in its folder (primitive meshes, materials, sprites). The game adds its own
/// makers (its clips) through <see cref="AssetLibrary.AddProvider{T}"/>.
/// </summary>
internal static partial class DefaultAssets
{
    public static void Install(AssetLibrary library)
    {
        InstallMeshes(library);
        InstallMaterials(library);
        InstallSprites(library);
    }

    static partial void InstallMeshes(AssetLibrary library);
    static partial void InstallMaterials(AssetLibrary library);
    static partial void InstallSprites(AssetLibrary library);
}
