using System.Text;
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

public class SeededRunRepeatTests
{
    /// <summary>Runs the built program on its own, headless, in a fresh save folder; returns its standard output.</summary>
    static string RunProgram(string arguments)
    {
        using var folder = new TempFolder("fv-seeded");
        var dir = folder.Path;
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FruitVolley.App.dll"));
        foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--store");
        start.ArgumentList.Add(dir);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are drained at once so a full pipe cannot stall the program.
        StringBuilder output = new(), errors = new();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish: {arguments}");
        }
        process.WaitForExit(); // the last lines of both streams
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors}");
        return output.ToString();
    }

    /// <summary>The report line less its frame costs, which vary with the machine.</summary>
    static string PlayFigures(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"^report: .*?bytes/frame \d+, (.*)$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, $"no report line in: {output}");
        return m.Groups[1].Value.TrimEnd();
    }

    [Fact]
    public async Task Two_processes_playing_the_first_level_with_one_seed_end_alike()
    {
        // Separate processes: hash seeds and object addresses differ between them, as they do between two launches.
        const string args = "--headless --autoplay --scene 1 --seed 4 --seconds 180 --report";
        var runs = await Task.WhenAll(Task.Run(() => RunProgram(args)), Task.Run(() => RunProgram(args)));
        var first = PlayFigures(runs[0]);
        var second = PlayFigures(runs[1]);
        Assert.Contains("launched", first);
        Assert.Equal(first, second);
    }
}
