namespace FruitVolley.Engine;

/// <summary>
/// One problem in a content file: where it is (file, object path, component, field) and what is wrong. In the materials
/// and sprites files the entry's name stands where a scene has the object's path ("Wood.colour").
/// </summary>
public sealed record ContentProblem(string File, string ObjectPath, string? Component, string? Field, string Message)
{
    public static ContentProblem InFile(string file, string message) => new(file, "", null, null, message);

    /// <summary>"file: Object/Path (Component).field: message", leaving out the parts that do not apply.</summary>
    public override string ToString()
    {
        var where = ObjectPath;
        if (Component != null) where += $" ({Component})";
        if (Field != null) where += (where.Length == 0 || Field.StartsWith('[') ? "" : ".") + Field;
        return where.Length == 0 ? $"{File}: {Message}" : $"{File}: {where}: {Message}";
    }
}

/// <summary>Content that cannot be loaded: carries every problem found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<ContentProblem> Problems { get; }

    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public ContentException(ContentProblem problem) : this(new[] { problem }) { }

    static string Describe(IReadOnlyList<ContentProblem> problems) =>
        (problems.Count == 1 ? "1 content problem:" : $"{problems.Count} content problems:")
        + string.Concat(problems.Select(p => Environment.NewLine + p));
}
