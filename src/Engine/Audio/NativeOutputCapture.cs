namespace FruitVolley.Engine;

/// <summary>
/// Runs a native call with the process's standard output and error sent to a file, and hands back what was
/// written: the sound libraries print their own lines when there is no sound card, and those belong in our
/// one warning, not scattered over the terminal. Elsewhere than Linux and macOS the call simply runs.
/// </summary>
internal static class NativeOutputCapture
{
    public static string Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) { call(); return ""; }
        string path = Path.Combine(Path.GetTempPath(), $"fruitvolley-native-{Environment.ProcessId}.txt");
        int savedOut = -1, savedErr = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            int file = LibC.Open(path, O_WRONLY | O_CREAT | O_TRUNC, 0x180 /* 0600 */);
            if (file < 0) { call(); return ""; }
            savedOut = LibC.Dup(1);
            savedErr = LibC.Dup(2);
            LibC.Dup2(file, 1);
            LibC.Dup2(file, 2);
            LibC.Close(file);
            try { call(); }
            finally
            {
                LibC.Fflush(IntPtr.Zero);
                if (savedOut >= 0) { LibC.Dup2(savedOut, 1); LibC.Close(savedOut); }
                if (savedErr >= 0) { LibC.Dup2(savedErr, 2); LibC.Close(savedErr); }
            }
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return "";
        }
        finally
        {
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The first line that says something, trimmed, or null.</summary>
    public static string? FirstLine(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length > 0) return t;
        }
        return null;
    }

    // Linux's values; macOS differs in O_CREAT and O_TRUNC.
    static int O_WRONLY => 1;
    static int O_CREAT => OperatingSystem.IsMacOS() ? 0x200 : 0x40;
    static int O_TRUNC => OperatingSystem.IsMacOS() ? 0x400 : 0x200;
}
