using System.Runtime.InteropServices;

namespace FruitVolley.Engine;

/// <summary>The few C library calls the engine needs where .NET has none (Linux and macOS only).</summary>
internal static class LibC
{
    /// <summary>
    /// Returns -1 on failure; read the saved errno before another SetLastError call replaces it.
    /// </summary>
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode = 0);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "dup")]
    public static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    public static extern int Dup2(int from, int to);

    /// <summary>Linux's statx: one struct layout on every architecture, unlike stat.</summary>
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// IntPtr.Zero flushes all C output streams, but not .NET's own writers.
    /// </summary>
    [DllImport("libc", EntryPoint = "fflush")]
    public static extern int Fflush(IntPtr stream);
}
