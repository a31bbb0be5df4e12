/*
 * Checks when the on-screen notice about failed saving appears, how often, and what it says. The
 * first two tests run a manager on a store in a real temporary folder and block saving by putting
 * a directory where a file has to go. The last one uses the notice on its own to report a kept
 * recording. Repeated trouble must never stack up a second band.
 */
using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

public sealed class SaveProblemNoticeTests : IDisposable
{
    readonly TempFolder _folder = new("fv-notice");
    string _dir => _folder.Path;
    public void Dispose() => _folder.Dispose();

    /// <summary>A world with a manager on a store in a real folder; <paramref name="damage"/> spoils the folder first.</summary>
    World Start(Action<string> damage, out qel_GameManager gm)
    {
        // The damage comes before the store is opened, so opening it already meets the blocked
        // path and the notice can be up after the first frame.
        Directory.CreateDirectory(_dir);
        damage(_dir);
        var world = TestWorlds.New();
        world.Store = PersistentStore.Open(_dir, world.Log);
        world.SceneSource = new CodeScenes()
            .Add(w => new[] { TestWorlds.ManagerObject(w) })
            .Add(w => new[] { w.CreateDetached("Level") });
        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);
        gm = qel_GameManager._instance!;
        return world;
    }

    /// <summary>
    /// Destroyed objects are skipped, so a band that has run its time no longer counts.
    /// </summary>
    static int Bands(World world) => world.Objects.Count(o => o.Name == SaveProblemNotice.NoticeName && !o.IsDestroyed);

    [Fact]
    public void A_folder_in_the_way_is_told_once_on_screen_at_start_and_the_game_goes_on()
    {
        using var world = Start(dir => Directory.CreateDirectory(Path.Combine(dir, PersistentStore.FileName)), out var gm);
        var notice = gm.GetComponent<SaveProblemNotice>();
        Assert.NotNull(notice);
        Assert.Equal("Progress cannot be saved: a folder is in the way. You can play on, but nothing will be kept.", notice.ShownText);
        Assert.Equal(1, Bands(world));
        Assert.Equal(1, world.Log.ErrorCount);

        // A settlement that cannot save neither crashes nor tells again; the coins stay in memory.
        gm.gameScore = 1000;
        gm.CountCoins();
        Assert.Equal(12 + 30, gm.globalCoins);
        Assert.Equal(1, Bands(world));
        Assert.Equal(1, world.Log.ErrorCount);

        // 540 frames outlast the band, and the settlement after them fails just the same without
        // bringing it back.
        for (int i = 0; i < 60 * 9; i++) world.Frame(TestWorlds.Frame);
        Assert.Equal(0, Bands(world));
        gm.CountCoins();
        Assert.Equal(0, Bands(world));
    }

    [Fact]
    public void A_save_that_fails_later_is_told_at_that_settlement_and_a_sound_folder_tells_nothing()
    {
        using var world = Start(_ => { }, out var gm);
        // The notice component is added only once there is something to tell, so a sound folder
        // leaves the manager without one.
        Assert.Null(gm.GetComponent<SaveProblemNotice>());
        gm.CountCoins();
        Assert.Equal(0, Bands(world));

        // Made after the store has opened cleanly, so the start succeeds and it is the next save
        // that fails, on its temporary file.
        Directory.CreateDirectory(Path.Combine(_dir, PersistentStore.FileName + ".tmp"));
        gm.CountCoins();
        Assert.Equal(1, Bands(world));
        Assert.Contains("a folder is in the way", gm.GetComponent<SaveProblemNotice>()!.ShownText);
    }

    [Fact]
    public void A_session_that_went_wrong_says_once_where_its_recording_is_and_leaves_the_worlds_fingerprint_alone()
    {
        using var world = TestWorlds.New();
        var notice = SaveProblemNotice.ForRecording(world);
        world.Frame(TestWorlds.Frame);
        Assert.Equal(0, Bands(world));
        // Taken before the band exists; the same value afterwards shows that the digest leaves the
        // band out, although it is an object in the world.
        long before = world.Digest();

        notice.TellRecordingKept("/tmp/replays/session-1.fvr");
        notice.TellRecordingKept("/tmp/replays/session-1.fvr"); // every error line tells it again
        world.Frame(TestWorlds.Frame);
        Assert.Equal(1, Bands(world));
        Assert.Equal("Something went wrong. This session's recording is kept: /tmp/replays/session-1.fvr", notice.ShownText);
        // Only the live session has this band: its playback must still end on the same world.
        Assert.Equal(before, world.Digest());
    }
}
