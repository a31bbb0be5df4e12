using System.Diagnostics;
using System.Text;

namespace FruitVolley.App.Tests;

/// <summary>The built program run on its own, as a player starts it: its exit code and both output streams.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors, TimeSpan Took)
{
    /// <summary>Runs it with these arguments and <c>--store</c> <paramref name="store"/>.</summary>
    public static ProgramRun Start(string store, params string[] arguments) => Run([.. arguments, "--store", store]);

    /// <summary>Runs it with exactly these arguments.</summary>
    public static ProgramRun Run(params string[] arguments)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FruitVolley.App.dll"));
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both streams are drained at once so a full pipe cannot stall the program.
        StringBuilder output = new(), errors = new();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish: {string.Join(' ', arguments)}\n{errors}");
        }
        process.WaitForExit(); // the last lines of both streams
        return new ProgramRun(process.ExitCode, output.ToString(), errors.ToString(), clock.Elapsed);
    }

    /// <summary>The report line less its frame costs, which vary with the machine: what two alike runs share.</summary>
    public string PlayFigures
    {
        get
        {
            var m = System.Text.RegularExpressions.Regex.Match(Output, @"^report: .*?bytes/frame \d+, (.*)$", System.Text.RegularExpressions.RegexOptions.Multiline);
            Assert.True(m.Success, $"no report line (exit {ExitCode}): {Output}\n{Errors}");
            return m.Groups[1].Value.TrimEnd();
        }
    }
}
