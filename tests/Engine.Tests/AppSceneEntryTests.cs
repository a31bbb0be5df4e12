using FruitVolley.App;

namespace FruitVolley.Engine.Tests;

/// <summary>--scene is the developer's and tester's door: it opens the level asked for on a fresh save.</summary>
[Collection("game statics")]
public class AppSceneEntryTests
{
    [Fact]
    public void A_locked_level_asked_for_on_the_command_line_runs_and_the_report_names_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-scene-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = AppOptions.Parse(new[] { "--headless", "--scene", "3", "--frames", "60", "--report", "--store", dir, "--seed", "1" }, out _)!;
            using var host = GameHost.Create(options);
            Assert.Null(host.Start());
            Assert.Equal(0, HeadlessRunner.Run(host.World, options));
            Assert.Equal(3, host.World.ActiveSceneIndex);
            Assert.Matches(@", scene 3, errors 0$", host.World.Report.Line());
            // The door leaves the lock as it was: nothing is unlocked or saved by it.
            Assert.Equal(1, host.World.Store.GetInt("CanGoScene", 1));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
