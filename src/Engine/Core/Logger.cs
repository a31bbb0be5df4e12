using System.Globalization;
using System.Runtime.CompilerServices;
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
    Stream? _file;
    string? _path;
    long _fileBytes, _maxFileBytes = long.MaxValue;
    byte[] _bytes = new byte[512];
    static readonly byte[] NewLine = Encoding.UTF8.GetBytes(Environment.NewLine);

    /// <summary>Makes the log file's stream; tests hand in one that fails as a full disk does.</summary>
    internal Func<string, Stream> OpenStream { get; set; } = static path =>
        // No buffer of its own: a write that fails leaves nothing behind for a later close to fail on again.
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>True once a write or close of the log file failed: the file is dropped, standard error goes on.</summary>
    public bool FileDropped { get; private set; }

    public bool WriteToStandardError { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public Logger(bool writeToStandardError = false) => WriteToStandardError = writeToStandardError;

    /// <summary>
    /// Also appends every line, UTF-8, to this file. Once it passes <paramref name="maxBytes"/> it is moved to
    /// "NAME.1" (replacing the one before) and a new one begins, at start-up and while playing alike.
    /// </summary>
    public void OpenFile(string path, long maxBytes = long.MaxValue)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        CloseFile();
        _path = path;
        _maxFileBytes = maxBytes;
        FileDropped = false;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
        _file = OpenStream(path);
        _fileBytes = _file.CanSeek ? _file.Length : 0;
    }

    void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Drop(e); }
    }

    /// <summary>The log file failed: one notice on standard error, then the game goes on without it.</summary>
    void Drop(Exception e)
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); } catch (Exception) { /* the close fails the same way; nothing more to say */ }
        if (FileDropped) return;
        FileDropped = true;
        try { Console.Error.WriteLine($"[warning] the log file {_path} cannot be written ({e.Message}); logging to standard error only from now on"); }
        catch (IOException) { }
    }

    void Rotate()
    {
        CloseFile();
        if (FileDropped || _path == null) return;
        try
        {
            File.Move(_path, _path + ".1", overwrite: true);
            _file = OpenStream(_path);
            _fileBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Drop(e); }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An interpolated line put together in a buffer the logger keeps, not as a string: lines an actor writes
    /// every second make no garbage. Numbers are written as <see cref="FloatText"/> writes them, whatever the
    /// player's locale. The values must not write log lines themselves.
    /// </summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLineHandler line) => WriteParts(LogLevel.Info);
    /// <inheritdoc cref="Info(ref LogLineHandler)"/>
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLineHandler line) => WriteParts(LogLevel.Warning);

    /// <summary>Whether a line written now goes anywhere (a file, standard error or a test's capture).</summary>
    internal bool Writes => _file != null || WriteToStandardError || _captures.Count > 0;

    /// <summary>Added to every error line, in brackets (where this session's recording is kept).</summary>
    public string? ErrorNote { get; set; }
    /// <summary>Told after each error line is written.</summary>
    public Action? ErrorLogged { get; set; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error && ErrorNote != null) text = $"{text} ({ErrorNote})";
        WriteLine(level, text, text);
        if (level == LogLevel.Error) ErrorLogged?.Invoke();
    }

    // The parts of the line being put together (see LogLineHandler).
    char[] _parts = new char[256];
    int _partsLength;

    internal void BeginParts() => _partsLength = 0;

    internal Span<char> PartsRoom(int atLeast)
    {
        if (_parts.Length - _partsLength < atLeast) Array.Resize(ref _parts, Math.Max(_parts.Length * 2, _partsLength + atLeast));
        return _parts.AsSpan(_partsLength);
    }

    internal void PartsWritten(int count) => _partsLength += count;

    void WriteParts(LogLevel level)
    {
        // A line that goes nowhere was not put together; it still counts.
        var text = _parts.AsSpan(0, _partsLength);
        // A capture keeps strings; the file and standard error take the characters as they are.
        WriteLine(level, text, _captures.Count > 0 || text.Length > MaxLineLength ? text.ToString() : null);
    }

    /// <summary>Writes <paramref name="chars"/>; <paramref name="text"/> is the same as a string where one is at hand or needed.</summary>
    void WriteLine(LogLevel level, ReadOnlySpan<char> chars, string? text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        // Lines quoting a file are cut where they are made; this catches the rest (a stack trace stays whole).
        if (text != null && text.Length > MaxLineLength) chars = text = LogText.Cut(text, MaxLineLength);
        if (_captures.Count > 0)
        {
            var line = new LogLine(level, text ?? chars.ToString());
            foreach (var c in _captures) c.Add(line);
        }
        if (WriteToStandardError)
        {
            try { Console.Error.WriteLine(Compose(level, chars, stamped: false)); }
            catch (IOException) { /* a closed terminal must not stop the game either */ }
        }
        if (_file == null) return;
        var composed = Compose(level, chars, stamped: true);
        int need = Encoding.UTF8.GetMaxByteCount(composed.Length) + NewLine.Length;
        if (_bytes.Length < need) _bytes = new byte[Math.Max(need, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(composed, _bytes);
        NewLine.CopyTo(_bytes, n);
        n += NewLine.Length;
        try { _file.Write(_bytes, 0, n); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A full disk must not stop the game.
            Drop(e);
            return;
        }
        _fileBytes += n;
        if (_fileBytes > _maxFileBytes) Rotate();
    }

    public const int MaxLineLength = 16_000;
    static readonly string[] Prefixes = { "[info] ", "[warning] ", "[error] " };
    char[] _line = new char[256];

    /// <summary>
    /// "[info] text", after the local time when stamped, in a buffer the logger keeps: lines written every second
    /// by the game's actors make no garbage.
    /// </summary>
    ReadOnlySpan<char> Compose(LogLevel level, ReadOnlySpan<char> text, bool stamped)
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

    public void Dispose() => CloseFile();
}

/// <summary>Values quoted from files into log lines: a file may hold megabytes in one value.</summary>
public static class LogText
{
    public const int MaxValueLength = 200;

    /// <summary>The value itself when short, else its first 200 characters and how many were left out.</summary>
    public static string Cut(string value, int max = MaxValueLength) =>
        value.Length <= max ? value : $"{value[..max]}... ({value.Length - max} more characters)";
}

/// <summary>Puts an interpolated log line together in the logger's own buffer (see <see cref="Logger.Info(ref LogLineHandler)"/>).</summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    readonly Logger _log;

    public LogLineHandler(int literalLength, int formattedCount, Logger log, out bool writes)
    {
        _log = log;
        // Nothing is put together for a line that goes nowhere.
        writes = log.Writes;
        log.BeginParts();
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        value.CopyTo(_log.PartsRoom(value.Length));
        _log.PartsWritten(value.Length);
    }

    // Numbers by type: a build without optimisation would box them on the way through the generic one.
    public void AppendFormatted(float value, string? format = null) => Append(value, format);
    public void AppendFormatted(double value, string? format = null) => Append(value, format);
    public void AppendFormatted(int value, string? format = null) => Append(value, format);
    public void AppendFormatted(long value, string? format = null) => Append(value, format);

    public void AppendFormatted<T>(T value, string? format = null)
    {
        if (value is ISpanFormattable) Append((ISpanFormattable)value, format);
        else AppendFormatted(value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    void Append<T>(T value, string? format) where T : ISpanFormattable
    {
        for (int room = 32; ; room *= 2)
        {
            if (value.TryFormat(_log.PartsRoom(room), out int written, format, CultureInfo.InvariantCulture))
            {
                _log.PartsWritten(written);
                return;
            }
        }
    }
}
