/*
 * Plays rewarded videos through RewardAdManager and the world's ad service, with a scripted
 * pointer pressing the buttons of the video overlay. Game sets up the level but leaves the service
 * uninitialised; it becomes ready only as frames run, so most tests first run half a second, and
 * the early-press test stretches InitDelay instead. Callback order is checked by capturing the log
 * and reducing it with AdLog to the ad messages. The service's LiveAds, Overlay and
 * VideosCompleted show what really happened behind those lines.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The rewarded video through the ad manager: the call order, its log lines, and that nothing it hears pays anything.</summary>
public class RewardAdTests
{
    /// <summary>A game with the ad manager on the game manager's object, in a level, before the service has finished initialising.</summary>
    static (World world, qel_GameManager gm, RewardAdManager ads, ScriptedInput pointer) Game(Action<AdService>? configure = null)
    {
        var world = StartGame(out var gm);
        var pointer = new ScriptedInput();
        world.InputSource = pointer;
        // Runs before the manager is added, so changed delays, forced failures and settings are in
        // place by the manager's first frame.
        configure?.Invoke(world.Ads);
        var obj = world.CreateObject("RewardAdManager", gm.Transform);
        var ads = obj.AddComponent<RewardAdManager>();
        gm.rewardAdManager = ads;
        EnterLevel(world);
        return (world, gm, ads, pointer);
    }

    /// <summary>
    /// Press and release get a frame each, so the interface sees them as two separate states. A
    /// button that is not on screen fails the test by name rather than being skipped, which also
    /// makes Tap a check that the overlay has reached the expected stage.
    /// </summary>
    static void Tap(World world, ScriptedInput pointer, string name)
    {
        pointer.Press(world.Ui.FindElementOnScreen(name) ?? throw new Xunit.Sdk.XunitException($"no {name} on screen"));
        world.Frame(Frame);
        pointer.Release();
        world.Frame(Frame);
    }

    /// <summary>
    /// Fragments, not whole lines: they match with a prefix such as "AdService " or an appended
    /// error code. A new ad message must be added here, or AdLog drops it and the order tests
    /// cannot see it.
    /// </summary>
    static readonly string[] AdLines =
    {
        "初始化完成", "激励视频广告加载失败", "激励视频广告缓存成功", "激励视频广告加载成功", "广告展示", "广告关闭", "视频播放完成",
        "视频播放错误", "奖励验证", "用户跳过视频", "广告被点击", "广告有效展示", "需要先初始化", "未加载好视频",
    };

    /// <summary>
    /// Keeps the log's own order, and keeps a line once even if several fragments match it.
    /// </summary>
    static List<string> AdLog(Logger.LogCapture log) =>
        log.Lines.Select(l => l.Text).Where(t => AdLines.Any(t.Contains)).ToList();

    [Fact]
    public void A_press_before_the_service_is_ready_logs_and_requests_nothing()
    {
        // The delay of 5 seconds outlasts the 1 second run below, so the service is still not
        // ready when the test ends.
        var (world, gm, ads, _) = Game(a => a.Options.InitDelay = 5f);
        using var _w = world;
        using var log = world.Log.Capture();
        gm.ShowRewardAd();
        ads.Show();
        Run(world, 1f);
        Assert.Equal(new[] { "AdService 需要先初始化!", "AdService 需要先初始化!" }, AdLog(log));
        Assert.Null(ads.CurrentAd);
        Assert.Empty(world.Ads.LiveAds);
    }

    [Fact]
    public void Showing_before_any_request_logs_the_error_and_plays_nothing()
    {
        var (world, _, ads, _) = Game();
        using var _w = world;
        // Long enough for the service to initialise, so Show is refused for want of a loaded video
        // and not for want of initialisation.
        Run(world, 0.5f);
        using var log = world.Log.Capture();
        ads.Show();
        world.Frame(Frame);
        Assert.Equal(new[] { "[RewardAdManager] 未加载好视频,无法播放!" }, log.Texts(LogLevel.Error));
        Assert.Null(world.Ads.Overlay);
    }

    /// <summary>
    /// LoadFailed and AdsOff are arranged before the manager starts; the other three are played out
    /// with taps on the overlay.
    /// </summary>
    public enum Outcome { Watched, Skipped, Clicked, LoadFailed, AdsOff }

    [Theory]
    [InlineData(Outcome.Watched, new[] { "激励视频广告缓存成功", "激励视频广告加载成功", "广告展示", "广告有效展示", "奖励验证", "视频播放完成", "广告关闭" })]
    [InlineData(Outcome.Skipped, new[] { "激励视频广告缓存成功", "激励视频广告加载成功", "广告展示", "广告有效展示", "用户跳过视频", "广告关闭" })]
    [InlineData(Outcome.Clicked, new[] { "激励视频广告缓存成功", "激励视频广告加载成功", "广告展示", "广告有效展示", "广告被点击", "奖励验证", "视频播放完成", "广告关闭" })]
    [InlineData(Outcome.LoadFailed, new[] { "激励视频广告加载失败 code: 3 message: NULL" })]
    [InlineData(Outcome.AdsOff, new[] { "激励视频广告加载失败 code: 40002 message: ads are off (\"ads\": \"off\" in ads.json)" })]
    public void One_press_logs_each_callback_in_order_and_pays_nothing(Outcome outcome, string[] expected)
    {
        var (world, gm, ads, pointer) = Game(a =>
        {
            if (outcome == Outcome.LoadFailed) a.Options.FailLoads = new AdLoadFailure(3, null);
            if (outcome == Outcome.AdsOff) a.Settings = new AdSettings { AdsOn = false };
        });
        using var _w = world;
        Run(world, 0.5f);
        Assert.True(world.Ads.IsInitialized);
        // Unusual, distinct values, so a payment to any of the five, or a reset to a default,
        // shows up in the comparison at the end.
        gm.gameScore = 321; gm.gameCoins = -12; gm.globalCoins = 77; gm.ADBonus = 3; gm.ADDBonusWin = 1.5f;
        using var log = world.Log.Capture();

        gm.ShowRewardAd();
        // Nothing here calls Show: the finished load starts the video by itself, and one second
        // covers both.
        Run(world, 1f);
        // The two failing outcomes match no case, since no overlay opens that could be tapped.
        switch (outcome)
        {
            case Outcome.Skipped:
                Run(world, world.Ads.Options.SkipAfter);
                Tap(world, pointer, "AdSkip");
                break;
            case Outcome.Watched or Outcome.Clicked:
                if (outcome == Outcome.Clicked) Tap(world, pointer, "AdVideo");
                // A full video length on top of what has already played, so the video is over
                // before the close button is pressed.
                Run(world, world.Ads.Options.VideoSeconds);
                Tap(world, pointer, "AdClose");
                break;
        }
        Run(world, 0.5f);

        Assert.Equal(expected, AdLog(log));
        Assert.Null(world.Ads.Overlay);
        Assert.Equal((321f, -12f, 77, 3f, 1.5f), (gm.gameScore, gm.gameCoins, gm.globalCoins, gm.ADBonus, gm.ADDBonusWin));
    }

    [Fact]
    public void Two_presses_in_a_row_leave_one_ad_object_and_play_one_video()
    {
        var (world, gm, ads, pointer) = Game();
        using var _w = world;
        Run(world, 0.5f);
        using var log = world.Log.Capture();
        gm.ShowRewardAd();
        var first = ads.CurrentAd!;
        // One frame is shorter than the load delay, so the first load is still pending when the
        // second press replaces its ad.
        world.Frame(Frame);
        gm.ShowRewardAd();
        var second = ads.CurrentAd!;

        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);
        Assert.Equal(new[] { second }, world.Ads.LiveAds);

        // The first load's completion shows the newer ad, which is not ready yet; the newer one plays once loaded.
        Run(world, world.Ads.Options.LoadDelay + 0.2f);
        Assert.Same(second, world.Ads.Overlay?.Ad);
        Run(world, world.Ads.Options.VideoSeconds);
        Tap(world, pointer, "AdClose");
        Assert.Equal(1, world.Ads.VideosCompleted);
        // The presses were a frame apart, so the second load lands before the refused showing is reported.
        Assert.Equal(new[] { "激励视频广告缓存成功", "激励视频广告加载成功", "激励视频广告缓存成功", "激励视频广告加载成功", "视频播放错误", "广告展示" },
            AdLog(log).Take(6));
    }

    [Fact]
    public void The_manager_hands_the_service_its_media_items_in_order_and_the_privacy_answers()
    {
        var (world, _, ads, _) = Game();
        using var _w = world;
        // Set before the first frames run, because the privacy answers are collected while the
        // service starts.
        ads.age = 21;
        Run(world, 0.5f);
        var config = world.Ads.Config!;
        // Checks the names and order of all eight items; the next assertion compares the values of
        // four of them.
        Assert.Equal(new[] { "mediaId", "mediaName", "mediaKey", "mediaVersion", "channel", "clientId", "debugLog", "shakeInteraction" }, config.ItemOrder);
        Assert.Equal(("Fruit Volley", "1", true, false), (config.MediaName, config.MediaVersion, config.DebugLog, config.ShakeInteraction));
        var p = world.Ads.PrivacyAnswers!;
        Assert.Equal((false, false, false, true, false, true), (p.CanUseLocation, p.CanUsePhoneState, p.CanUseWifiState, p.CanUseWriteExternal, p.CanReadInstalledPackages, p.CanUseAndroidId));
        Assert.Null(p.Location);
        Assert.Null(p.DevImei);
        Assert.Null(p.DevOaid);
        Assert.Equal(21, p.User!.realAge);

        ads.RewardVideoAd();
        var request = ads.CurrentAd!.Request;
        Assert.Equal(("Fruit Volley-Android-广告推送", 9), (request.RewardName, request.RewardCount));
    }

    [Fact]
    public void Once_the_service_is_ready_the_manager_asks_for_the_platforms_permissions_once()
    {
        var (world, _, _, _) = Game();
        using var _w = world;
        // Captured from before initialisation, unlike in most tests here, because the ready line
        // itself is needed.
        using var log = world.Log.Capture();
        Run(world, 0.5f);
        var lines = log.Lines.Select(l => l.Text).ToList();
        int inited = lines.IndexOf("初始化完成");
        // IndexOf gives -1 for a missing line, and inited + 1 would then be 0, a valid index; this
        // check keeps that from passing as a match.
        Assert.True(inited >= 0, "the service never said it was ready");
        var asked = lines.Select((t, i) => (t, i)).Where(x => x.t.Contains("permissions")).Select(x => x.i).ToList();
        // One comparison covers count and place: with the ready line at index 4, the list must be
        // exactly { 5 }.
        Assert.Equal(new[] { inited + 1 }, asked);
    }
}
