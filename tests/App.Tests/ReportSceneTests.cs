namespace FruitVolley.App.Tests;

/// <summary>The --report line says which scene the run ended in, so a run of one level can be told from a run that fell back to the menu.</summary>
public class ReportSceneTests
{
    [Fact]
    public void The_report_names_the_scene_the_run_ended_in()
    {
        using var folder = new TempFolder("fv-report");
        var dir = folder.Path;
        var options = AppOptions.Parse(new[] { "--headless", "--scene", "3", "--frames", "60", "--report", "--store", dir, "--seed", "1" }, out _)!;
        using var host = GameHost.Create(options);
        Assert.Null(host.Start());
        Assert.Equal(0, HeadlessRunner.Run(host.World, options));
        Assert.Matches(@", scene 3, errors 0$", host.World.Report.Line());
        // No player but the game: its own play figures follow the frame costs all the same.
        Assert.Matches(@"bytes/frame \d+, launched 0, merges 0, losses 0, gameScore 0, gameCoins 0, globalCoins 12, gameOvers 0, unlocked 1, itemsBought 0, itemsFired 0, skinsBought 0, adsWatched 0, ", host.World.Report.Line());
    }
}
