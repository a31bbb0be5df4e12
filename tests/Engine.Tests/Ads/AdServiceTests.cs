/*
 * Drives the world's ad service frame by frame through initialising, loading, showing and closing
 * a reward video, and checks the callbacks, the overlay and the game's input along the way. A
 * Recorder takes the callbacks as short strings, which the tests compare in order. Time moves only
 * when a test runs frames, so each wait is the service's own delay from Ads.Options plus a small
 * margin. The usual order is Init, wait, create an ad, set its listeners, LoadAd, wait, ShowAd;
 * some tests break that order on purpose. The last tests cover the configuration, the settings
 * file and keeping the media key out of text.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

/// <summary>The stand-in ad service: asynchronous like a real one, every callback on the main thread, and a video that holds the game's input.</summary>
public class AdServiceTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// One object serves as privacy controller, load listener and playback listener, so calls from
    /// different interfaces land in one list and their order can be compared. Threads is a set: a
    /// single member means that the recorded calls all came on one thread.
    /// </summary>
    sealed class Recorder : AdPrivacyController, IRewardVideoAdLoadListener, IRewardVideoInteractionListener
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Threads = new();
        void Note(string call) { Calls.Add(call); Threads.Add(Environment.CurrentManagedThreadId); }

        /// <summary>
        /// A null message is written as "(none)", so a test can tell it from a message with text.
        /// </summary>
        public void OnAdLoadFailed(int code, string? message) => Note($"failed {code} {message ?? "(none)"}");
        public void OnAdCached(RewardVideoAd ad) => Note("cached");
        public void OnAdLoaded(RewardVideoAd ad) => Note("loaded");
        public void OnAdShown() => Note("shown");
        public void OnAdClosed() => Note("closed");
        public void OnVideoCompleted() => Note("completed");
        public void OnVideoError() => Note("error");
        /// <summary>
        /// Only the verified flag and the reward's name are kept, which gives "reward True coins"
        /// for the request built below.
        /// </summary>
        public void OnRewardVerified(RewardVideoAd ad, bool verified, int code, string? message, int requestId, string rewardName) => Note($"reward {verified} {rewardName}");
        public void OnVideoSkipped() => Note("skipped");
        public void OnAdClicked() => Note("clicked");
        public void OnValidImpression() => Note("impression");
    }

    /// <summary>
    /// With the default media ID of 0 the service still finishes initialising, as the offline demo,
    /// which is enough for the tests of loading and showing.
    /// </summary>
    static AdConfig Config(int mediaId = 0, string key = "") => new AdConfig.Builder()
        .SetMediaId(mediaId).SetMediaName("Test").SetMediaKey(new AdSecret(key)).SetMediaVersion("1")
        .SetChannel("").SetClientId("").SetDebugLog(false).SetShakeInteraction(false).Build();

    static AdRequest Request() => new AdRequest.Builder().SetAdSpaceId(0).SetRewardName("coins").SetRewardCount(9).Build();

    static void Run(World world, float seconds) => TestFrames.RunFor(world, seconds, Frame);

    /// <summary>
    /// Returns a world whose ads are ready, having run 0.05 s past the delay. The caller owns the
    /// world and disposes of it.
    /// </summary>
    static World Initialised(Recorder r)
    {
        var world = new World();
        bool done = false;
        world.Ads.Init(Config(), r, () => done = true);
        Run(world, world.Ads.Options.InitDelay + 0.05f);
        Assert.True(done);
        return world;
    }

    [Fact]
    public void Initialisation_and_loads_complete_after_their_delays_on_the_main_thread()
    {
        var r = new Recorder();
        using var world = new World();
        // No managed thread has the ID -1, so the comparison below fails if the callback never
        // ran.
        int initThread = -1;
        world.Ads.Init(Config(), r, () => initThread = Environment.CurrentManagedThreadId);
        Assert.False(world.Ads.IsInitialized);
        // Stops 0.05 s short of the delay; the 0.1 s that follows ends 0.05 s beyond it, so the
        // change is pinned between the two.
        Run(world, world.Ads.Options.InitDelay - 0.05f);
        Assert.False(world.Ads.IsInitialized);
        Run(world, 0.1f);
        Assert.True(world.Ads.IsInitialized);
        Assert.Equal(Environment.CurrentManagedThreadId, initThread);

        var ad = world.Ads.CreateRewardVideoAd(Request());
        ad.SetLoadListener(r);
        ad.LoadAd();
        Assert.Empty(r.Calls); // never inside the call itself
        Run(world, world.Ads.Options.LoadDelay - 0.05f);
        Assert.Empty(r.Calls);
        Run(world, 0.1f);
        Assert.Equal(new[] { "cached", "loaded" }, r.Calls);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, r.Threads);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void The_video_keeps_its_size_and_its_skip_button_in_the_window_at_any_interface_size(float interfaceScale)
    {
        // The video stands in for another company's player: the game's interface size is not its to follow.
        var r = new Recorder();
        using var world = Initialised(r);
        world.ScreenSize = new Vector2(1280, 720);
        world.Settings.InterfaceScale = interfaceScale;
        var ad = world.Ads.CreateRewardVideoAd(Request());
        ad.SetLoadListener(r);
        ad.LoadAd();
        Run(world, world.Ads.Options.LoadDelay + 0.05f);
        ad.ShowAd();
        // The skip button appears only after SkipAfter seconds, and its place can be checked only
        // once it is up.
        Run(world, world.Ads.Options.SkipAfter + 0.1f);
        Assert.True(world.Ads.Overlay!.SkipShown);
        foreach (var name in new[] { "AdVideo", "AdSkip", "AdCountdown" })
        {
            // Only an active object counts; First throws if none has the name, so a missing
            // element fails the test too.
            var e = world.Objects.First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<UiElement>()!;
            var rect = e.ScreenRect;
            Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= 1280 && rect.yMax <= 720, $"{name} ({rect.xMin:0}, {rect.yMin:0}) - ({rect.xMax:0}, {rect.yMax:0}) at {interfaceScale:P0}");
            // A video that followed the interface size would be 880 × 1.5 = 1320 wide at the
            // largest scale, more than the window's 1280.
            if (name == "AdVideo") Assert.Equal(880f, rect.width, 1);
        }
    }

    public enum Ending { WatchAndClose, Skip, ClickThenWatch, EscapeAfterSkipShows }

    /// <summary>
    /// The reward comes before "completed", and "closed" is last in every case. A skipped showing
    /// has neither reward nor completion.
    /// </summary>
    [Theory]
    [InlineData(Ending.WatchAndClose, new[] { "shown", "impression", "reward True coins", "completed", "closed" })]
    [InlineData(Ending.Skip, new[] { "shown", "impression", "skipped", "closed" })]
    [InlineData(Ending.ClickThenWatch, new[] { "shown", "impression", "clicked", "reward True coins", "completed", "closed" })]
    [InlineData(Ending.EscapeAfterSkipShows, new[] { "shown", "impression", "skipped", "closed" })]
    public void A_showing_raises_the_playback_callbacks_in_order(Ending ending, string[] expected)
    {
        var r = new Recorder();
        using var world = Initialised(r);
        var pointer = new ScriptedInput();
        world.InputSource = pointer;
        var ad = world.Ads.CreateRewardVideoAd(Request());
        ad.SetLoadListener(r);
        ad.SetInteractionListener(r);
        ad.LoadAd();
        Run(world, world.Ads.Options.LoadDelay + 0.05f);
        // Drops "cached" and "loaded", so the list compared at the end holds playback calls alone.
        r.Calls.Clear();
        ad.ShowAd();
        Run(world, 0.1f);
        var video = world.Ads.Overlay!;
        Assert.False(video.SkipShown);

        // Press and release get a frame each, so the interface sees both states. The element is
        // looked up at the moment of the tap, and one that is not on screen makes Value throw.
        void Tap(string name)
        {
            pointer.Press(world.Ui.FindElementOnScreen(name)!.Value);
            world.Frame(Frame);
            pointer.Release();
            world.Frame(Frame);
        }
        switch (ending)
        {
            case Ending.Skip:
                Run(world, world.Ads.Options.SkipAfter + 0.1f);
                Tap("AdSkip");
                break;
            case Ending.EscapeAfterSkipShows:
                Run(world, world.Ads.Options.SkipAfter + 0.1f);
                pointer.PressKey(Key.Escape);
                world.Frame(Frame);
                break;
            default:
                if (ending == Ending.ClickThenWatch) Tap("AdVideo");
                // The video has already played for 0.1 s, so a further VideoSeconds takes it past
                // its end and the close button is up.
                Run(world, world.Ads.Options.VideoSeconds);
                Assert.True(video.CloseShown);
                Tap("AdClose");
                break;
        }
        world.Frame(Frame);
        Assert.Equal(expected, r.Calls);
        Assert.Null(world.Ads.Overlay);
        Assert.Equal(ending is Ending.Skip or Ending.EscapeAfterSkipShows ? 0 : 1, world.Ads.VideosCompleted);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, r.Threads);
    }

    [Fact]
    public void While_the_video_is_up_the_game_hears_no_click_and_no_key_and_game_time_runs_on()
    {
        var r = new Recorder();
        using var world = Initialised(r);
        var pointer = new ScriptedInput();
        world.InputSource = pointer;
        // A game button filling the screen, and the back key's listeners.
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiElement>();
        var buttonObj = world.CreateObject("GameButton", canvas.Transform);
        var e = buttonObj.AddComponent<UiElement>();
        // Anchors from zero to one with no extra size stretch the button over its whole parent, so
        // a click that got past the video would land on it wherever it was made.
        e.anchorMin = Vector2.Zero;
        e.anchorMax = Vector2.One;
        e.sizeDelta = Vector2.Zero;
        buttonObj.AddComponent<UiImage>();
        int clicks = 0, backs = 0;
        buttonObj.AddComponent<Button>().onClick.AddListener(() => clicks++);
        world.Ui.BackRequested.Subscribe(() => backs++);

        var ad = world.Ads.CreateRewardVideoAd(Request());
        ad.SetInteractionListener(r);
        ad.LoadAd();
        Run(world, world.Ads.Options.LoadDelay + 0.05f);
        ad.ShowAd();
        world.Frame(Frame);
        float before = world.Time.GameTime;

        // Near one corner, the centre, and near the opposite corner: the button lies under all
        // three.
        foreach (var at in new[] { new Vector2(40, 40), new Vector2(640, 360), new Vector2(1240, 700) })
        {
            pointer.Press(at);
            world.Frame(Frame);
            pointer.Release();
            world.Frame(Frame);
        }
        pointer.PressKey(Key.Escape); // before the skip button: nothing to skip yet
        world.Frame(Frame);
        pointer.PressKey(Key.Tab);
        world.Frame(Frame);

        Assert.Equal(0, clicks);
        Assert.Equal(0, backs);
        Assert.NotNull(world.Ads.Overlay);
        Assert.True(world.Time.GameTime > before);
        Assert.DoesNotContain("closed", r.Calls);

        // Comes on top of the frames already run, so the video is over and Escape now closes it
        // where it did nothing before.
        Run(world, world.Ads.Options.VideoSeconds);
        pointer.PressKey(Key.Escape); // closes the finished video, and is not the game's
        world.Frame(Frame);
        Assert.Null(world.Ads.Overlay);
        Assert.Equal(0, backs);
        // The centre again, now without the video: the click counts, which shows that the zero
        // above was the video's doing and not a dead button.
        pointer.Press(new Vector2(640, 360));
        world.Frame(Frame);
        pointer.Release();
        world.Frame(Frame);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A code of 0 means that no failure is forced. In that case the ads are switched off, and the
    /// service supplies the code 40002 and the message itself.
    /// </summary>
    [Theory]
    // ads on?, forced failure code, forced message, expected callback
    [InlineData(true, 7, "no fill", "failed 7 no fill")]
    [InlineData(true, 9, null, "failed 9 (none)")]
    [InlineData(false, 0, null, "failed 40002 ads are off (\"ads\": \"off\" in ads.json)")]
    public void A_load_fails_with_the_configured_code_and_message(bool adsOn, int code, string? message, string expected)
    {
        var r = new Recorder();
        using var world = new World();
        world.Ads.Settings = new AdSettings { AdsOn = adsOn };
        if (code != 0) world.Ads.Options.FailLoads = new AdLoadFailure(code, message);
        world.Ads.Init(Config(), r, () => { });
        Run(world, world.Ads.Options.InitDelay + 0.05f);
        var ad = world.Ads.CreateRewardVideoAd(Request());
        ad.SetLoadListener(r);
        ad.SetInteractionListener(r);
        ad.LoadAd();
        Run(world, world.Ads.Options.LoadDelay + 0.05f);
        // The whole list is compared, so a failed load must report once and raise neither "cached"
        // nor "loaded".
        Assert.Equal(new[] { expected }, r.Calls);
        ad.ShowAd(); // a failed ad cannot play
        world.Frame(Frame);
        Assert.Null(world.Ads.Overlay);
        // The playback listener hears of the refused showing, as the last call recorded.
        Assert.Equal("error", r.Calls[^1]);
    }

    /// <summary>
    /// The early load also reports after the load delay, not from inside LoadAd. Initialising the
    /// same world afterwards lets a new ad load normally.
    /// </summary>
    [Fact]
    public void A_load_before_initialisation_fails_and_a_disposed_ad_cannot_be_shown()
    {
        var r = new Recorder();
        using var world = new World();
        var early = world.Ads.CreateRewardVideoAd(Request());
        early.SetLoadListener(r);
        early.LoadAd();
        Run(world, world.Ads.Options.LoadDelay + 0.05f);
        Assert.Equal(new[] { $"failed {AdService.CodeNotInitialised} AdService is not initialised" }, r.Calls);

        world.Ads.Init(Config(), r, () => { });
        Run(world, world.Ads.Options.InitDelay + 0.05f);
        r.Calls.Clear();
        var ad = world.Ads.CreateRewardVideoAd(Request());
        ad.SetLoadListener(r);
        ad.SetInteractionListener(r);
        ad.LoadAd();
        ad.Dispose();
        // Disposing takes the ad off the live list at once, before its load has reported.
        Assert.DoesNotContain(ad, world.Ads.LiveAds);
        Run(world, world.Ads.Options.LoadDelay + 0.05f);
        // The load under way still reports (its app may be waiting), but there is nothing to play.
        Assert.Equal(new[] { "cached", "loaded" }, r.Calls);
        ad.ShowAd();
        world.Frame(Frame);
        Assert.Null(world.Ads.Overlay);
        Assert.Equal("error", r.Calls[^1]);
    }

    /// <summary>
    /// Each case reaches one reason. 123 has three digits, and its key is short too, but only the
    /// ID is named; 1234567 has the seven digits wanted, so its seven-character key is what fails.
    /// </summary>
    [Theory]
    // media ID, key, the warning's reason; a sound configuration is not the demo
    [InlineData(0, "", "media ID, media key, client ID, channel not set in ads.json")]
    [InlineData(123, "Qz9Kw", "the media ID is not 7 digits")]
    [InlineData(1234567, "Shrt8Qx", "the media key is not 64 letters and digits")]
    public void An_incomplete_configuration_fails_with_its_reason_and_runs_the_offline_demo(int mediaId, string key, string reason)
    {
        using var world = new World();
        // Capturing starts before Init, so the lines logged during initialisation are in it.
        using var log = world.Log.Capture();
        var config = new AdConfig.Builder().SetMediaId(mediaId).SetMediaName("Test").SetMediaKey(new AdSecret(key))
            .SetMediaVersion("1").SetChannel(mediaId == 0 ? "" : "abcdef").SetClientId(mediaId == 0 ? "" : "abcdefghij01234567")
            .SetDebugLog(true).SetShakeInteraction(false).Build();
        world.Ads.Init(config, new Recorder(), () => { });
        Run(world, world.Ads.Options.InitDelay + 0.05f);
        Assert.True(world.Ads.IsInitialized);
        Assert.True(world.Ads.IsDemo);
        Assert.Contains($"AdService: initialisation failed: {reason}; running the offline demo", log.Texts(LogLevel.Warning));
        Assert.Equal(new[] { "mediaId", "mediaName", "mediaKey", "mediaVersion", "channel", "clientId", "debugLog", "shakeInteraction" }, config.ItemOrder);
        // The guard is needed because every string contains the empty string, so the check would
        // fail on any line if there were no key.
        if (key.Length > 0) Assert.All(log.Lines, l => Assert.DoesNotContain(key, l.Text));
    }

    [Fact]
    public void Settings_are_written_empty_on_a_first_run_and_read_back_with_the_key_hidden()
    {
        using var folder = new TempFolder("fv-ads");
        var dir = folder.Path;
        var log = new Logger();
        // The folder has no settings file yet, so this call writes one and returns the defaults,
        // with ads on.
        var first = AdSettings.Load(dir, log);
        Assert.True(File.Exists(Path.Combine(dir, AdSettings.FileName)));
        Assert.True(first.MediaKey.IsEmpty);
        Assert.Equal("", first.MediaId);
        Assert.True(first.AdsOn);

        const string key = "Zq7Rk2Lm9Xv4Tb8Nc3Hd6Fg1Jp5Ws0YaQeRtUyIoPlKjHgFdSaZxCvBnMqWeRtYu";
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName),
            $$"""{ "mediaId": 1234567, "mediaKey": "{{key}}", "clientId": "abcdefghij01234567", "channel": "abcdef", "adSpaceId": "7654321", "ads": "off" }""");
        var read = AdSettings.Load(dir, log);
        Assert.Equal(1234567, AdSettings.IdNumber(read.MediaId));
        Assert.Equal(7654321, AdSettings.IdNumber(read.AdSpaceId));
        Assert.False(read.AdsOn);
        // The key's text form is "(set)", so putting it into a message by accident does not reveal
        // it.
        Assert.Equal("(set)", read.MediaKey.ToString());
        Assert.DoesNotContain(key, $"{read.MediaKey}");

        // A broken file names itself and where, never what it holds.
        using var capture = log.Capture();
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), $"{{ \"mediaKey\": \"{key}\" oops }}");
        var broken = AdSettings.Load(dir, log);
        Assert.True(broken.MediaKey.IsEmpty);
        var warning = Assert.Single(capture.Texts(LogLevel.Warning));
        Assert.Contains("ads.json: not valid JSON (line 1)", warning);
        // Looks for the first eight characters only, so a warning that quoted just the start of
        // the key would fail as well.
        Assert.DoesNotContain(key[..8], warning);
    }
}
