namespace FruitVolley.Engine;

/// <summary>Where the content folder is: beside the program, or in the source tree it was built from.</summary>
public static class ContentPaths
{
    public const string FolderName = "content";
    public const string SolutionFile = "FruitVolley.sln";

    /// <summary>
    /// content/ beside the executable (or in the Resources/ of the application bundle holding it); otherwise the content/ of the folder holding FruitVolley.sln, walking up
    /// from the current directory and then from the executable's folder.
    /// </summary>
    public static string FindContentRoot() =>
        TryFindContentRoot(out var root) ? root
        : throw new DirectoryNotFoundException(
            $"no {FolderName}/ folder beside {AppContext.BaseDirectory} and no {SolutionFile} with one above {Directory.GetCurrentDirectory()} or {AppContext.BaseDirectory}");

    public static bool TryFindContentRoot(out string root) =>
        TryFindContentRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory(), out root);

    /// <summary>The same search from a given program folder and working directory.</summary>
    public static bool TryFindContentRoot(string programFolder, string workingDirectory, out string root)
    {
        // A folder left empty beside the program by an earlier build is no content: it needs its build list.
        var beside = Path.Combine(programFolder, FolderName);
        if (File.Exists(Path.Combine(beside, BuildList.FileName))) { root = Path.GetFullPath(beside); return true; }
        // A macOS bundle keeps the program in Contents/MacOS and its data in Contents/Resources.
        var bundled = Path.Combine(programFolder, "..", "Resources", FolderName);
        if (File.Exists(Path.Combine(bundled, BuildList.FileName))) { root = Path.GetFullPath(bundled); return true; }
        foreach (var start in new[] { workingDirectory, programFolder })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, SolutionFile))) continue;
                var candidate = Path.Combine(dir.FullName, FolderName);
                if (Directory.Exists(candidate)) { root = candidate; return true; }
                break;
            }
        }
        root = "";
        return false;
    }
}
