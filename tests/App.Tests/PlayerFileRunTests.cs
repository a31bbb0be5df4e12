/*
 * Starts the built program as a separate process against awkward save files and disks, then judges
 * it by exit code, standard error and what remains in the store folder. Special files and the full
 * disk go through ProgramRun, while the unreadable save goes through AsNobodyFactAttribute.Run,
 * which changes user first. The two fact attributes probe the machine when constructed and set
 * Skip if their setup is impossible; the tests then reuse the attributes' static helpers for the
 * real setup. Each test makes its own temporary directory and deletes it afterwards.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>The whole program against player files that are not files, and on a disk with no room left.</summary>
public class PlayerFileRunTests
{
    /// <summary>
    /// Returns 0 on success, which the caller asserts. The path is marshalled as UTF-8 bytes, the
    /// form the C library takes on Linux.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string, string> SpecialFiles()
    {
        // Pairs each of the three player files with both kinds, giving six cases.
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { PersistentStore.FileName, UserSettings.FileName, AdSettings.FileName })
        {
            data.Add(file, "link to /dev/zero");
            data.Add(file, "named pipe");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_device_or_a_pipe_as_a_player_file_is_named_once_and_the_game_plays_on(string file, string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // devices and pipes are made through the C library
        var dir = Directory.CreateTempSubdirectory("fv-special-").FullName;
        try
        {
            var path = Path.Combine(dir, file);
            // The binary groups are owner, group and others, each with read and write: octal 666,
            // from which the process's umask is then taken.
            if (kind == "named pipe") Assert.Equal(0, MkFifo(path, 0b110_110_110));
            else File.CreateSymbolicLink(path, "/dev/zero");

            var run = ProgramRun.Start(dir, "--headless", "--frames", "60");

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // Keeps only the lines that mention this file's path, so other messages do not disturb
            // the check that it is named exactly once.
            var said = run.Errors.Split('\n').Where(l => l.Contains(path)).ToList();
            Assert.Single(said);
            Assert.Contains(kind == "named pipe" ? "is a named pipe" : "is a device", said[0]);
            // Still what it was: nothing was written in its place.
            if (kind == "named pipe") Assert.Null(new FileInfo(path).LinkTarget);
            else Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
            // A file set aside as corrupt would carry this mark; a device or pipe must not be
            // treated as a damaged save.
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [TmpfsFact]
    public void On_a_real_full_disk_the_game_exits_cleanly_and_the_old_progress_stays_intact()
    {
        var dir = Directory.CreateTempSubdirectory("fv-fulldisk-").FullName;
        // The mount covers the temporary directory, so everything the test writes there from now
        // on lands in the 64 KB file system.
        Assert.True(TmpfsFactAttribute.Mount(dir, "64k", out var why), why);
        try
        {
            var progress = Path.Combine(dir, PersistentStore.FileName);
            // Written and snapshotted while there is still room; once the filler has taken the
            // rest, even this short file might not fit.
            File.WriteAllText(progress, "{\"format\": 1, \"values\": {\"Coins\": 1234, \"CanGoScene\": 3}}\n");
            var before = File.ReadAllBytes(progress);
            // Fill every byte left.
            try
            {
                using var filler = File.Create(Path.Combine(dir, "filler"));
                var block = new byte[4096];
                // Ends only by the IOException thrown when no space is left. The using then closes
                // the filler but leaves the file in place, so the disk stays full during the run.
                while (true) { filler.Write(block); filler.Flush(); }
            }
            catch (IOException) { }

            var run = ProgramRun.Start(dir, "--headless", "--autoplay", "--scene", "1", "--seed", "1", "--seconds", "60");

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            Assert.DoesNotContain("Unhandled exception", run.Errors);
            Assert.Equal(before, File.ReadAllBytes(progress));
            // One notice that the log is gone, and the failed save said once.
            Assert.Single(run.Errors.Split('\n'), l => l.Contains("fruitvolley.log cannot be written"));
            Assert.Single(run.Errors.Split('\n'), l => l.Contains("saved progress could not be written"));
        }
        finally
        {
            // Unmounting comes first because a directory that is still a mount point cannot be
            // removed. The filler and the progress file vanish with the tmpfs.
            TmpfsFactAttribute.Unmount(dir);
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>Runs only where a tmpfs can be mounted (as root with the right to mount); skipped with the reason otherwise.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// Tries a real mount on a throwaway directory, because being root does not prove the right to
    /// mount, for instance in a container. A successful probe is unmounted at once, and Skip stays
    /// unset so the test runs.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) { Skip = "a tmpfs needs Linux"; return; }
        var probe = Directory.CreateTempSubdirectory("fv-tmpfs-probe-").FullName;
        try
        {
            if (!Mount(probe, "64k", out var why)) Skip = $"cannot mount a tmpfs here ({why})";
            else Unmount(probe);
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    }

    public static bool Mount(string dir, string size, out string why) => Tool("mount", out why, "-t", "tmpfs", "-o", $"size={size}", "tmpfs", dir);
    public static void Unmount(string dir) => Tool("umount", out _, dir);

    /// <summary>
    /// True only if the tool started and exited with 0. A tool that is not installed surfaces as
    /// Win32Exception and becomes false, with the system's message in why; otherwise why holds the
    /// tool's trimmed standard error.
    /// </summary>
    static bool Tool(string name, out string why, params string[] args)
    {
        why = "";
        try
        {
            var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            why = p.StandardError.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e) { why = e.Message; return false; }
    }
}

/// <summary>
/// The whole program run as another user (nobody), so that a file of mode 0000 really cannot be read: root reads
/// anything. Runs only as root with setpriv, where nobody can reach the built program; skipped with the reason otherwise.
/// </summary>
public sealed class AsNobodyFactAttribute : FactAttribute
{
    public const int Nobody = 65534;

    /// <summary>
    /// The checks go from cheap to costly, and each one relies on those before it. The last starts
    /// the program with --help as nobody, which fails if that user cannot reach the build output,
    /// and its standard error becomes part of the skip reason.
    /// </summary>
    public AsNobodyFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) { Skip = "runs as another user through Linux's setpriv"; return; }
        if (Environment.UserName != "root") { Skip = "needs root to run the program as nobody"; return; }
        var probe = Run(Path.GetTempPath(), "--help");
        if (probe == null) Skip = "setpriv is not installed";
        else if (probe.Value.code != 0) Skip = $"nobody cannot run the built program here ({probe.Value.errors.Trim()})";
    }

    /// <summary>The program as nobody, in <paramref name="dir"/>: exit code and standard error, or null without setpriv.</summary>
    public static (int code, string errors)? Run(string dir, params string[] args)
    {
        // Reuses the dotnet executable running the tests when there is one, otherwise looks up
        // "dotnet" on the PATH.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = dir };
        // setpriv sets user and group to 65534 and drops the supplementary groups, so no right of
        // root's groups remains. It then runs env, which points both home variables at dir before
        // starting the program, since the inherited ones may name a home that nobody cannot use.
        foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "env", "HOME=" + dir, "DOTNET_CLI_HOME=" + dir, host,
                     Path.Combine(AppContext.BaseDirectory, "FruitVolley.App.dll") }.Concat(args))
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            // Standard error is collected in the background while standard output is read to its
            // end, so the child cannot block on one full pipe while the other is being read.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2))) { process.Kill(true); return (-1, "timed out"); }
            return (process.ExitCode, errors.Result);
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}

public class UnreadableSaveRunTests
{
    [AsNobodyFact]
    public void A_save_the_player_cannot_read_is_named_once_and_never_written_over()
    {
        if (!OperatingSystem.IsLinux()) return; // the attribute skips it there
        var dir = Directory.CreateTempSubdirectory("fv-unreadable-").FullName;
        try
        {
            // Mode 0777, because root owns this directory and nobody must be able to enter it and
            // write there. It also means nobody could rename or replace the save in spite of the
            // file's own mode, so its survival depends on the program.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            var progress = Path.Combine(dir, PersistentStore.FileName);
            File.WriteAllText(progress, "{\"format\": 1, \"values\": {\"Coins\": 1234, \"CanGoScene\": 3}}\n");
            var before = File.ReadAllBytes(progress);
            // Taken away only after the contents are written and the snapshot is read.
            File.SetUnixFileMode(progress, UnixFileMode.None);

            // Long enough for a level's settlement to try a save.
            var run = AsNobodyFactAttribute.Run(dir, "--headless", "--autoplay", "--scene", "1", "--seed", "1", "--seconds", "60", "--store", dir)!.Value;

            Assert.True(run.code == 0, $"exit {run.code}: {run.errors}");
            var said = run.errors.Split('\n').Where(l => l.Contains(progress)).ToList();
            Assert.Contains("cannot be read (Permission denied)", Assert.Single(said));
            Assert.Contains("nothing will be saved this session", said[0]);
            Assert.Equal(before, File.ReadAllBytes(progress)); // root reads it still
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
