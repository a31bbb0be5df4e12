using System.Diagnostics;

namespace FruitVolley.Engine.Tests;

/// <summary>
/// The entry point of this test assembly, run as a child process by <see cref="StoreKillTests"/>:
/// <c>dotnet FruitVolley.Engine.Tests.dll save-loop DIR</c> saves generation after generation of the same keys
/// into the store in DIR and prints each generation once its flush has returned, until it is killed.
/// </summary>
public static class ChildProgram
{
    public const int Keys = 200;

    public static int Main(string[] args)
    {
        if (args is not ["save-loop", var dir]) { Console.Error.WriteLine("usage: save-loop DIR"); return 2; }
        using var log = new Logger(writeToStandardError: true);
        var store = PersistentStore.Open(dir, log);
        int generation = store.GetInt("generation", 0);
        while (true)
        {
            generation++;
            for (int k = 0; k < Keys; k++) store.SetInt("key" + k, generation);
            store.SetInt("generation", generation);
            if (!store.Flush()) return 1;
            // One write of a few bytes: a pipe takes it whole, so a kill never leaves half a number behind.
            Console.Out.Write(generation.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            Console.Out.Flush();
        }
    }
}

public sealed class StoreKillTests : IDisposable
{
    readonly TempFolder _folder = new("fv-kill");
    string _dir => _folder.Path;
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_store_every_time()
    {
        var random = new Random(1145);
        int kills = 0, lastGeneration = 0;
        for (int round = 0; round < 30; round++)
        {
            int acknowledged = RunAndKill(random.Next(0, 15));
            kills++;

            using var log = new Logger();
            using var capture = log.Capture();
            var store = PersistentStore.Open(_dir, log);
            int generation = store.GetInt("generation", -1);
            // The last flush the child saw return is durable; the one it was in may or may not have landed.
            Assert.True(generation == acknowledged || generation == acknowledged + 1,
                $"round {round}: read generation {generation}, the child had saved {acknowledged}");
            Assert.True(generation >= lastGeneration, $"round {round}: generation went back from {lastGeneration} to {generation}");
            for (int k = 0; k < ChildProgram.Keys; k++) Assert.Equal(generation, store.GetInt("key" + k, -1));
            Assert.DoesNotContain(capture.Lines, l => l.Level != LogLevel.Info);
            Assert.Empty(Directory.GetFiles(_dir, "progress.corrupt-*"));
            lastGeneration = generation;
        }
        Assert.Equal(30, kills);
        Assert.True(lastGeneration > 30, "the children saved too little to have been killed mid-save");
    }

    /// <summary>Starts a child that saves in a loop, kills it (SIGKILL) a little after its first save, returns the last generation it reported saved.</summary>
    int RunAndKill(int millisecondsAfterFirstSave)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FruitVolley.Engine.Tests.dll"));
        start.ArgumentList.Add("save-loop");
        start.ArgumentList.Add(_dir);
        using var child = Process.Start(start)!;
        int acknowledged = 0;
        var firstSave = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && int.TryParse(line, out int g)) { Volatile.Write(ref acknowledged, g); firstSave.Set(); }
        };
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            if (!firstSave.Wait(TimeSpan.FromMinutes(1)))
                Assert.Fail($"the child never saved (exited: {child.HasExited}): {errors}");
            Thread.Sleep(millisecondsAfterFirstSave);
            child.Kill(); // SIGKILL: no handler, no flushing, no clean-up
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit(); // and the last reported lines
        }
        Assert.False(child.ExitCode == 0 || child.ExitCode == 1, $"the child ended by itself ({child.ExitCode}): {errors}");
        return Volatile.Read(ref acknowledged);
    }
}
