using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace FruitVolley.App;

/// <summary>
/// The version a recording names: the release and source revision, and a build number from the program's own
/// assemblies, so a rebuild with changed code counts as another game even before it is committed.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Make();

    static string Make()
    {
        var app = typeof(GameVersion).Assembly;
        var release = app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = release.IndexOf('+');
        if (plus > 0 && release.Length > plus + 9) release = release[..(plus + 9)];
        var ids = new StringBuilder();
        foreach (var a in new[] { app, typeof(FruitVolley.Engine.World).Assembly, typeof(FruitVolley.Game.qel_GameManager).Assembly })
            ids.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        var build = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..8];
        return $"{release} build {build}";
    }
}
