using System.Runtime.InteropServices;

namespace FruitVolley.App;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console beside the game. Started from a
/// terminal it borrows that terminal, so --help, --validate and --report still print there.
/// </summary>
static class WindowsConsole
{
    const int AttachParentProcess = -1;
    const int StdOutput = -11, StdError = -12;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already redirected (a pipe or a file) keeps its handles; only a program with none borrows.
        if (GetStdHandle(StdOutput) != 0 && GetStdHandle(StdError) != 0) return;
        if (!AttachConsole(AttachParentProcess)) return;
        // The console streams are made on first use, so this must come before anything writes.
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern nint GetStdHandle(int which);
}
