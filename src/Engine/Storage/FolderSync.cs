using System.Runtime.InteropServices;

namespace FruitVolley.Engine;

/// <summary>
/// Syncs a folder itself, so that a rename done in it survives a power cut. .NET has no call for this, so on
/// Linux it goes through the C library (open the folder read-only, fsync, close); elsewhere it does nothing.
/// </summary>
internal static class FolderSync
{
    const int O_RDONLY = 0;
    const int EINVAL = 22;

    /// <summary>False, with the C library's reason, when the folder could not be synced.</summary>
    public static bool Sync(string directory, out string? error)
    {
        error = null;
        if (!OperatingSystem.IsLinux()) return true;
        int fd = LibC.Open(directory, O_RDONLY);
        if (fd < 0)
        {
            error = $"open: {Marshal.GetLastPInvokeErrorMessage()}";
            return false;
        }
        try
        {
            if (LibC.Fsync(fd) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            // Some file systems cannot sync a folder and say so; there is nothing more to make durable there.
            if (errno == EINVAL) return true;
            error = $"fsync: {Marshal.GetPInvokeErrorMessage(errno)}";
            return false;
        }
        finally { LibC.Close(fd); }
    }
}
