namespace FruitVolley.Tests;

/// <summary>
/// A folder path of its own for one test under the system's temporary folder, not made yet (a test may want to see
/// code make it), removed with all it holds when disposed.
/// </summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; }

    public TempFolder(string label) =>
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), label + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>A path inside the folder.</summary>
    public string Inside(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Makes the folder (and returns its path).</summary>
    public string Create()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    public void Dispose()
    {
        // A file a failed test left open must not hide the test's own failure.
        try { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
