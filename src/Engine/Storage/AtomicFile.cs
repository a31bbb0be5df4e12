namespace FruitVolley.Engine;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the old file or the new one: the
/// bytes go to "NAME.tmp", are synced to the disk, renamed over the file, and then the folder is synced too.
/// </summary>
public static class AtomicFile
{
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>
    /// Null when written; else what stopped it (the old file is then untouched). <paramref name="syncProblem"/> tells of
    /// a file that is written but whose folder could not be synced.
    /// </summary>
    public static Exception? Write(string path, ReadOnlySpan<byte> bytes, out string? syncProblem, Action<FileStream>? beforeWrite = null)
    {
        syncProblem = null;
        var temp = TempPathOf(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                beforeWrite?.Invoke(fs);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true); // rename(2): atomic on the same file system
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return e;
        }
        // The rename lives in the folder: without this a power cut could still bring the old file back.
        if (!FolderSync.Sync(dir, out var syncError)) syncProblem = syncError;
        return null;
    }
}
