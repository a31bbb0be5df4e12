namespace FruitVolley.Engine;

/// <summary>Finds installed font files; plain file lookups, so headless runs and tests may ask too.</summary>
public static class FontFiles
{
    public const string CjkVariable = "FRUITVOLLEY_FONT_CJK";

    // Bold faces first: the labels are drawn bold in the ordinary face too.
    static readonly string[] CjkNames =
    {
        "NotoSansCJK-Bold.ttc", "NotoSansCJKsc-Bold.otf", "NotoSansSC-Bold.otf", "NotoSansCJK-Regular.ttc",
        "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "wqy-microhei.ttc", "wqy-zenhei.ttc",
        "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "msyhbd.ttc", "msyh.ttc", "simhei.ttf",
        "PingFang.ttc", "STHeiti Medium.ttc", "Hiragino Sans GB.ttc",
    };

    // Faces drawn heavy enough to stand beside the bold Latin labels; anything else is thickened when drawn.
    static readonly string[] HeavyCjk = { "msyhbd.ttc", "simhei.ttf", "wqy-zenhei.ttc", "STHeiti Medium.ttc" };

    /// <summary>Whether a Chinese font file is a bold (or heavy) face, judged by its file name.</summary>
    public static bool IsHeavyFace(string path)
    {
        var name = Path.GetFileName(path);
        return name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Heavy", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Black", StringComparison.OrdinalIgnoreCase)
            || HeavyCjk.Contains(name, StringComparer.OrdinalIgnoreCase);
    }

    static string[] FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        return new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library/Fonts"),
            windows.Length > 0 ? Path.Combine(windows, "Fonts") : "",
        }.Where(f => f.Length > 0).ToArray();
    }

    static string? _cjk;
    static bool _searched;

    /// <summary>
    /// A font file with Chinese glyphs: the one FRUITVOLLEY_FONT_CJK names when it exists, else the first of the
    /// known faces found in the usual font folders (searched once a run); null when none is installed.
    /// </summary>
    public static string? FindCjk()
    {
        var named = Environment.GetEnvironmentVariable(CjkVariable);
        if (named is { Length: > 0 } && File.Exists(named)) return named;
        if (_searched) return _cjk;
        _searched = true;
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in FontFolders())
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }))
                    found.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in CjkNames)
            if (found.TryGetValue(name, out var path)) return _cjk = path;
        return null;
    }

    /// <summary>
    /// A collection file (.ttc) as a single font file of its first face: that face's table directory is copied to
    /// the front. The tables' offsets count from the start of the file, so they still hold. Other files unchanged.
    /// </summary>
    public static byte[] FirstFace(byte[] file)
    {
        if (file.Length < 16 || file[0] != 't' || file[1] != 't' || file[2] != 'c' || file[3] != 'f') return file;
        int offset = BigEndian(file, 12);
        if (offset < 0 || offset + 12 > file.Length) return file;
        int tables = (file[offset + 4] << 8) | file[offset + 5];
        int length = 12 + 16 * tables;
        if (offset + length > file.Length) return file;
        var copy = (byte[])file.Clone();
        Array.Copy(file, offset, copy, 0, length);
        return copy;
    }

    static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
