using System.Text;

namespace FruitVolley.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level.ToString().ToLowerInvariant()}] {Text}";
}

/// <summary>Information, warning and error channels: to standard error, to a log file, and to any capture a test opens.</summary>
public sealed class Logger : IDisposable
{
    readonly List<List<LogLine>> _captures = new();
    StreamWriter? _file;

    public bool WriteToStandardError { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public Logger(bool writeToStandardError = false) => WriteToStandardError = writeToStandardError;

    /// <summary>Also appends every line, UTF-8, to this file.</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file?.Dispose();
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Added to every error line, in brackets (where this session's recording is kept).</summary>
    public string? ErrorNote { get; set; }
    /// <summary>Told after each error line is written.</summary>
    public Action? ErrorLogged { get; set; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error && ErrorNote != null) text = $"{text} ({ErrorNote})";
        WriteLine(level, text);
        if (level == LogLevel.Error) ErrorLogged?.Invoke();
    }

    void WriteLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        var line = new LogLine(level, text);
        foreach (var c in _captures) c.Add(line);
        if (WriteToStandardError) Console.Error.WriteLine(Compose(level, text, stamped: false));
        if (_file == null) return;
        try { _file.WriteLine(Compose(level, text, stamped: true)); }
        catch (IOException) { /* a full disk must not stop the game */ }
    }

    static readonly string[] Prefixes = { "[info] ", "[warning] ", "[error] " };
    char[] _line = new char[256];

    /// <summary>
    /// "[info] text", after the local time when stamped, in a buffer the logger keeps: lines written every second
    /// by the game's actors make no garbage.
    /// </summary>
    ReadOnlySpan<char> Compose(LogLevel level, string text, bool stamped)
    {
        string prefix = (uint)level < (uint)Prefixes.Length ? Prefixes[(int)level] : $"[{level.ToString().ToLowerInvariant()}] ";
        int need = 32 + prefix.Length + text.Length;
        if (_line.Length < need) _line = new char[Math.Max(need, _line.Length * 2)];
        int n = 0;
        if (stamped && DateTime.Now.TryFormat(_line, out n, "yyyy-MM-dd HH:mm:ss.fff")) _line[n++] = ' ';
        prefix.CopyTo(_line.AsSpan(n));
        n += prefix.Length;
        text.CopyTo(_line.AsSpan(n));
        return _line.AsSpan(0, n + text.Length);
    }

    /// <summary>Collects every line written from now on into the returned list, until disposed.</summary>
    public LogCapture Capture() => new(this);

    public sealed class LogCapture : IDisposable
    {
        readonly Logger _owner;
        public List<LogLine> Lines { get; } = new();
        internal LogCapture(Logger owner) { _owner = owner; owner._captures.Add(Lines); }
        public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);
        public void Dispose() => _owner._captures.Remove(Lines);
    }

    public void Dispose() { _file?.Dispose(); _file = null; }
}
