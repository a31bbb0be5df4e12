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

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        var line = new LogLine(level, text);
        foreach (var c in _captures) c.Add(line);
        if (WriteToStandardError) Console.Error.WriteLine(line.ToString());
        try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
        catch (IOException) { /* a full disk must not stop the game */ }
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
