using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

public class SeededRunRepeatTests
{
    /// <summary>Runs the built program on its own, headless, in a fresh save folder; returns the figures of its report.</summary>
    static string PlayFiguresOf(string arguments)
    {
        using var folder = new TempFolder("fv-seeded");
        var run = ProgramRun.Start(folder.Path, arguments.Split(' '));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        return run.PlayFigures;
    }

    [Fact]
    public async Task Two_processes_playing_the_first_level_with_one_seed_end_alike()
    {
        // Separate processes: hash seeds and object addresses differ between them, as they do between two launches.
        const string args = "--headless --autoplay --scene 1 --seed 4 --seconds 180 --report";
        var runs = await Task.WhenAll(Task.Run(() => PlayFiguresOf(args)), Task.Run(() => PlayFiguresOf(args)));
        var (first, second) = (runs[0], runs[1]);
        Assert.Contains("launched", first);
        Assert.Equal(first, second);
    }
}
