using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>A window session's own recording, set up as the window runner does, on scripted devices.</summary>
[Collection("scene singletons")]
public class SessionRecordingTests
{
    [Fact]
    public void A_session_that_starts_on_a_damaged_save_keeps_its_recording_and_says_where()
    {
        // The save is read long before the recording can begin (its header carries the progress read).
        using var folder = new TempFolder("fv-session-rec");
        var dir = folder.Create();
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), "{ \"Coins\": 12, ");
        var options = AppOptions.Parse(["--seed", "3", "--store", dir], out var error) ?? throw new Xunit.Sdk.XunitException(error);
        using var host = GameHost.Create(options);
        using var log = host.Log.Capture();
        Assert.Null(host.Start());
        host.Replays.WindowDevices(new ScriptedInput());
        var path = host.Replays.Recorder?.Path ?? throw new Xunit.Sdk.XunitException("the session is not recorded");
        host.Replays.Finish();

        Assert.True(host.Log.ErrorCount > 0);
        Assert.True(ReplayFolder.IsKept(path), "the recording of a session that logged an error is left to be pruned");
        Assert.Contains(log.Lines, l => l.Text.Contains(path, StringComparison.Ordinal));
    }
}
