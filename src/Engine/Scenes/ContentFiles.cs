using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>Reading content files: JSON with comments and trailing commas allowed, names shown relative to the content folder.</summary>
internal static class ContentFiles
{
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>"content/scenes/1-Orchard.json": the path as a designer knows it.</summary>
    public static string Display(string contentRoot, string fullPath)
    {
        var rootName = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)));
        var relative = Path.GetRelativePath(contentRoot, fullPath).Replace('\\', '/');
        return rootName + "/" + relative;
    }

    /// <summary>The parsed file, or null with the problem added (missing file, unreadable, invalid JSON with line and column).</summary>
    public static JsonDocument? Parse(string fullPath, string display, List<ContentProblem> problems)
    {
        string text;
        try
        {
            if (!File.Exists(fullPath)) { problems.Add(ContentProblem.InFile(display, "file not found")); return null; }
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(ContentProblem.InFile(display, $"cannot read the file: {e.Message}"));
            return null;
        }
        return ParseText(text, display, problems);
    }

    public static JsonDocument? ParseText(string text, string display, List<ContentProblem> problems)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            var message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            problems.Add(ContentProblem.InFile(display,
                $"invalid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}"));
            return null;
        }
    }
}
