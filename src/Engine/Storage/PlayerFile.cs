using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace FruitVolley.Engine;

public enum PlayerFileState
{
    /// <summary>No file there (a first run).</summary>
    Missing,
    /// <summary>A regular file of sane size, read whole.</summary>
    Read,
    /// <summary>Something that is not a file of ours: a folder, a device, a pipe, a socket, a file far too big. Never read, never written over.</summary>
    Refused,
    /// <summary>A file that is there but could not be read (permissions, an I/O error). Not corrupt: never written over either.</summary>
    Unreadable,
}

/// <summary>What reading a player file gave: its bytes when <see cref="State"/> is Read, else what is wrong ("is a named pipe, not a file").</summary>
public readonly record struct PlayerFileRead(PlayerFileState State, byte[]? Bytes, string? Problem);

/// <summary>
/// Reads the files the player's machine holds for us (progress, settings, ads). Such a file may be anything a
/// user or a mishap put there: a link to a device that never ends, a named pipe nobody writes, a folder. Only a
/// regular file (after following links) under a size cap is read, and nothing here ever blocks waiting for a writer.
/// </summary>
public static class PlayerFile
{
    public const long SettingsCap = 1 << 20;
    public const long ProgressCap = 16 << 20;

    /// <summary>Read failures by path, for tests: a test runs as root, and root reads a file of mode 0000 all the same.</summary>
    internal static readonly ConcurrentDictionary<string, Exception> Faults = new();

    public static PlayerFileRead Read(string path, long cap)
    {
        if (Faults.TryGetValue(path, out var fault)) return new(PlayerFileState.Unreadable, null, $"cannot be read ({fault.Message})");
        try
        {
            return OperatingSystem.IsLinux() ? ReadLinux(path, cap) : ReadPortable(path, cap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(PlayerFileState.Unreadable, null, $"cannot be read ({e.Message})");
        }
    }

    // ---------------------------------------------------------------- Linux: statx, then a non-blocking open

    const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int ENOENT = 2, ENOTDIR = 20;

    static PlayerFileRead ReadLinux(string path, long cap)
    {
        var buffer = new byte[256];
        if (LibC.Statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return new(PlayerFileState.Missing, null, null);
            return new(PlayerFileState.Unreadable, null, $"cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        if (Judge(buffer, cap) is { } refused) return refused;

        // O_NONBLOCK: should a pipe have taken the file's place since the look above, open returns at once.
        int fd = LibC.Open(path, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return new(PlayerFileState.Missing, null, null);
            return new(PlayerFileState.Unreadable, null, $"cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (LibC.Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) == 0 && Judge(buffer, cap) is { } swapped) return swapped;
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadCapped(stream, cap);
    }

    /// <summary>Null for a regular file within the cap, else the refusal.</summary>
    static PlayerFileRead? Judge(byte[] statx, long cap)
    {
        int mode = BitConverter.ToUInt16(statx, 28);
        long size = (long)BitConverter.ToUInt64(statx, 40);
        string? what = (mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "is a folder, not a file",
            0x1000 => "is a named pipe, not a file",
            0x2000 => "is a device, not a file",
            0x6000 => "is a device, not a file",
            0xC000 => "is a socket, not a file",
            _ => "is not a regular file",
        };
        if (what != null) return new(PlayerFileState.Refused, null, what);
        if (size > cap) return TooBig(size, cap);
        return null;
    }

    // ---------------------------------------------------------------- elsewhere: what .NET can tell

    // macOS's own values of the open flags.
    const int MacNonBlock = 0x4, MacNoCtty = 0x20000, MacCloExec = 0x1000000;

    static PlayerFileRead ReadPortable(string path, long cap)
    {
        if (Directory.Exists(path)) return new(PlayerFileState.Refused, null, "is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) return new(PlayerFileState.Missing, null, null);
        if (info.LinkTarget == null && info.Length > cap) return TooBig(info.Length, cap);
        if (!OperatingSystem.IsMacOS())
        {
            using var plain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            return ReadCapped(plain, cap);
        }
        // A pipe must not hold the open up; what cannot seek is no file of ours.
        int fd = LibC.Open(path, O_RDONLY | MacNoCtty | MacNonBlock | MacCloExec);
        if (fd < 0) return new(PlayerFileState.Unreadable, null, $"cannot be read ({Marshal.GetLastPInvokeErrorMessage()})");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        if (!stream.CanSeek) return new(PlayerFileState.Refused, null, "is a named pipe or a socket, not a file");
        return ReadCapped(stream, cap);
    }

    /// <summary>Reads to the end, but never more than one byte past the cap: a file that keeps growing is refused, not swallowed.</summary>
    static PlayerFileRead ReadCapped(Stream stream, long cap)
    {
        using var into = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, cap + 1 - into.Length));
            if (n <= 0) break;
            into.Write(chunk, 0, n);
            if (into.Length > cap) return TooBig(-1, cap);
        }
        return new(PlayerFileState.Read, into.ToArray(), null);
    }

    static PlayerFileRead TooBig(long size, long cap) => new(PlayerFileState.Refused, null,
        size >= 0 ? $"is {Size(size)}, more than the {Size(cap)} such a file may hold" : $"holds more than the {Size(cap)} such a file may hold");

    static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 20 ? (bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MiB"
        : $"{bytes} bytes";

    // ---------------------------------------------------------------- text

    static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// The file's text as UTF-8 for the JSON reader: a UTF-8 byte-order mark dropped, UTF-16 (as some editors
    /// save) turned into UTF-8. <paramref name="note"/> tells of a UTF-16 file, so the caller can say it will be rewritten.
    /// </summary>
    public static byte[] Utf8(byte[] bytes, out string? note)
    {
        note = null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Utf8Bom)) return span[3..].ToArray();
        Encoding? wide = null;
        int skip = 0;
        if (span.Length >= 2 && span[0] == 0xFF && span[1] == 0xFE) { wide = Encoding.Unicode; skip = 2; }
        else if (span.Length >= 2 && span[0] == 0xFE && span[1] == 0xFF) { wide = Encoding.BigEndianUnicode; skip = 2; }
        // Without a mark: JSON starts with ASCII, so a zero byte beside it gives UTF-16 away.
        else if (span.Length >= 2 && span.Length % 2 == 0 && span[0] != 0 && span[1] == 0) wide = Encoding.Unicode;
        else if (span.Length >= 2 && span.Length % 2 == 0 && span[0] == 0 && span[1] != 0) wide = Encoding.BigEndianUnicode;
        if (wide == null) return bytes;
        note = "is UTF-16 text";
        return Encoding.UTF8.GetBytes(wide.GetString(span[skip..]));
    }

    // ---------------------------------------------------------------- a bad file kept for whoever wants to look

    /// <summary>Moves the file to "STEM.corrupt-TIME.json" beside it; the new path, or null when it could not be moved.</summary>
    public static string? MoveAside(string path, DateTime when) => Aside(path, when, static (from, to) => File.Move(from, to));

    /// <summary>Copies the file to "STEM.corrupt-TIME.json" beside it; the new path, or null when it could not be copied.</summary>
    public static string? CopyAside(string path, DateTime when) => Aside(path, when, static (from, to) => File.Copy(from, to));

    static string? Aside(string path, DateTime when, Action<string, string> place)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var baseName = $"{stem}.corrupt-{when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int i = 0; i < 100; i++)
        {
            var target = Path.Combine(dir, (i == 0 ? baseName : $"{baseName}-{i}") + ".json");
            if (File.Exists(target)) continue;
            try { place(path, target); return target; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target)) continue; // lost a race for the name
                return null;
            }
        }
        return null;
    }
}
