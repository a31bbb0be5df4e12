using System.Security.Cryptography;
using System.Text;

namespace FruitVolley.App;

/// <summary>
/// The version a recording names: the release, and a build number from the program's own
/// assemblies, so a rebuild with changed code counts as another game even before it is committed.
/// </summary>
public static class BuildVersion
{
    public static string Current { get; } = Make();

    static string Make()
    {
        var app = typeof(BuildVersion).Assembly;
        var release = Program.GameVersion;
        var ids = new StringBuilder();
        foreach (var a in new[] { app, typeof(FruitVolley.Engine.World).Assembly, typeof(FruitVolley.Game.qel_GameManager).Assembly })
            ids.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        var build = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..8];
        return $"{release} build {build}";
    }
}
