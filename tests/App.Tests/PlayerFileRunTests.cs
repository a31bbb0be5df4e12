using System.Diagnostics;
using System.Runtime.InteropServices;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>The whole program against player files that are not files, and on a disk with no room left.</summary>
public class PlayerFileRunTests
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string, string> SpecialFiles()
    {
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
            if (kind == "named pipe") Assert.Equal(0, MkFifo(path, 0b110_110_110));
            else File.CreateSymbolicLink(path, "/dev/zero");

            var run = ProgramRun.Start(dir, "--headless", "--frames", "60");

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            var said = run.Errors.Split('\n').Where(l => l.Contains(path)).ToList();
            Assert.Single(said);
            Assert.Contains(kind == "named pipe" ? "is a named pipe" : "is a device", said[0]);
            // Still what it was: nothing was written in its place.
            if (kind == "named pipe") Assert.Null(new FileInfo(path).LinkTarget);
            else Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [TmpfsFact]
    public void On_a_real_full_disk_the_game_exits_cleanly_and_the_old_progress_stays_intact()
    {
        var dir = Directory.CreateTempSubdirectory("fv-fulldisk-").FullName;
        Assert.True(TmpfsFactAttribute.Mount(dir, "64k", out var why), why);
        try
        {
            var progress = Path.Combine(dir, PersistentStore.FileName);
            File.WriteAllText(progress, "{\"format\": 1, \"values\": {\"Coins\": 1234, \"CanGoScene\": 3}}\n");
            var before = File.ReadAllBytes(progress);
            // Fill every byte left.
            try
            {
                using var filler = File.Create(Path.Combine(dir, "filler"));
                var block = new byte[4096];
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
            TmpfsFactAttribute.Unmount(dir);
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>Runs only where a tmpfs can be mounted (as root with the right to mount); skipped with the reason otherwise.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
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
