/*
 * Builds small folder trees under a temporary root and asks ContentPaths.TryFindContentRoot which
 * content folder belongs to a program folder. Make creates each folder, with or without a build
 * list, and Dispose deletes the whole tree after each case.
 */
namespace FruitVolley.Engine.Tests;

/// <summary>Where a published program finds its content: beside it, or in the resources of the macOS bundle holding it.</summary>
public sealed class ContentPathsTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("fv-paths-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    string Make(string folder, bool withBuildList = true)
    {
        var dir = Path.Combine(_root, folder);
        Directory.CreateDirectory(dir);
        // The list holds only "{}", so a folder is found by the presence of this file, not by a
        // usable list of scenes.
        if (withBuildList) File.WriteAllText(Path.Combine(dir, BuildList.FileName), "{}");
        return dir;
    }

    [Theory]
    [InlineData("Game", "Game/content", "Game/content")]                                           // the Linux and Windows folders
    [InlineData("Fruit Volley.app/Contents/MacOS", "Fruit Volley.app/Contents/Resources/content", "Fruit Volley.app/Contents/Resources/content")]
    [InlineData("Fruit Volley.app/Contents/MacOS", "Fruit Volley.app/Contents/MacOS/content", "Fruit Volley.app/Contents/MacOS/content")] // beside wins
    public void A_published_program_finds_its_content(string program, string content, string expected)
    {
        var programFolder = Make(program, withBuildList: false);
        Make(content);
        Assert.True(ContentPaths.TryFindContentRoot(programFolder, _root, out var found));
        // GetFullPath turns the row's forward slashes into the platform's separators, so the
        // comparison also holds on Windows.
        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), found);
    }

    [Fact]
    public void A_content_folder_without_its_build_list_is_not_taken()
    {
        var programFolder = Make("Fruit Volley.app/Contents/MacOS", withBuildList: false);
        // This is where the second row above finds its content; only the build list is missing.
        Make("Fruit Volley.app/Contents/Resources/content", withBuildList: false);
        Assert.False(ContentPaths.TryFindContentRoot(programFolder, _root, out _));
    }
}
