namespace FruitVolley.Engine;

/// <summary>How the stand-in ad service behaves: its delays, the video's length, and failures to put on for tests.</summary>
public sealed class AdServiceOptions
{
    /// <summary>Seconds of game time from initialising to the completion callback.</summary>
    public float InitDelay = 0.3f;
    /// <summary>Seconds of game time from a load to its outcome.</summary>
    public float LoadDelay = 0.5f;
    /// <summary>Length of the video.</summary>
    public float VideoSeconds = 6f;
    /// <summary>When the skip button comes up.</summary>
    public float SkipAfter = 2.5f;
    /// <summary>When set, every load fails with this code and message (the message may be missing).</summary>
    public AdLoadFailure? FailLoads;
}

public readonly record struct AdLoadFailure(int Code, string? Message);

/// <summary>
/// The game's stand-in for a rewarded-video ad service, shaped like a real one so that one can be bound behind the
/// same calls: build an <see cref="AdConfig"/>, <see cref="Init"/> with a privacy controller and a completion
/// callback, <see cref="RequestPermissionIfNeeded"/>, <see cref="IsInitialized"/>, then per video
/// <see cref="CreateRewardVideoAd"/>, load with a load listener, show with a playback listener, dispose.
///
/// Like a real service it works asynchronously: initialisation and loads are worked out on a worker thread and
/// complete after a short delay, and every callback is handed to the main thread, where it runs at the start of a
/// frame (before input reaches the UI). The delays count in game time, and a result is delivered at its due frame
/// even if the worker took longer, so seeded headless runs repeat.
///
/// Showing plays a full-screen "video" over the game for a few seconds (<see cref="AdVideoOverlay"/>). While it is
/// up, the game gets no input: the overlay catches every pointer event and the keys are dropped (Esc skips or
/// closes the video). Game time keeps running underneath, as it does on a phone while an ad plays.
///
/// Settings come from ads.json beside the saved progress (<see cref="AdSettings"/>). Missing or malformed IDs make
/// initialisation fail with a logged reason; the service then runs its offline demo, which serves a demo video.
/// "ads": "off" makes every load fail with <see cref="CodeAdsOff"/>. The media key is never logged.
/// </summary>
public sealed class AdService : WorldModule
{
    public const string ShortName = "AdService";
    public const int CodeNotInitialised = 40001;
    public const int CodeAdsOff = 40002;
    public const int CodeNoAdSpace = 40003;

    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    readonly List<RewardVideoAd> _live = new();
    AdSettings? _settings;
    AdVideoOverlay? _overlay;
    int _nextRequestId;

    public override int Order => -10;

    public AdServiceOptions Options { get; } = new();

    /// <summary>The ads.json settings: read (and made on a first run) beside the saved progress on first use; empty for a store kept in memory.</summary>
    public AdSettings Settings
    {
        get
        {
            if (_settings != null) return _settings;
            var file = World.Store.FilePath;
            _settings = file == null ? new AdSettings() : AdSettings.Load(Path.GetDirectoryName(file)!, World.Log);
            return _settings;
        }
        set => _settings = value;
    }

    public bool IsInitialized { get; private set; }
    /// <summary>True when initialisation failed and the offline demo runs instead.</summary>
    public bool IsDemo { get; private set; }
    public AdConfig? Config { get; private set; }
    /// <summary>The answers the privacy controller gave at initialisation.</summary>
    public AdPrivacyAnswers? PrivacyAnswers { get; private set; }
    /// <summary>The thread callbacks run on: the one running the frames.</summary>
    public int MainThreadId { get; private set; }
    /// <summary>Ad objects made and not yet disposed.</summary>
    public IReadOnlyList<RewardVideoAd> LiveAds => _live;
    /// <summary>The video on screen, or null.</summary>
    public AdVideoOverlay? Overlay => _overlay;
    public bool IsShowing => _overlay != null;
    /// <summary>Videos watched to the end this run.</summary>
    public int VideosCompleted { get; private set; }
    public int VideosSkipped { get; private set; }

    protected override void OnAttached() => MainThreadId = Environment.CurrentManagedThreadId;

    // ---------------------------------------------------------------- initialisation

    public void Init(AdConfig config, AdPrivacyController privacy, Action onInited)
    {
        Config = config;
        var work = Task.Run(() => CheckConfig(config));
        Post(work, Options.InitDelay, reason =>
        {
            if (reason != null)
            {
                World.Log.Warning($"{ShortName}: initialisation failed: {reason}; running the offline demo");
                IsDemo = true;
            }
            PrivacyAnswers = AdPrivacyAnswers.Ask(privacy);
            IsInitialized = true;
            if (config.DebugLog) World.Log.Info($"{ShortName}: initialised{(IsDemo ? " (offline demo)" : "")}: {config}; {PrivacyAnswers}");
            onInited();
        });
    }

    /// <summary>Why a configuration cannot reach the ad platform, or null when it is sound. Never names the key's value.</summary>
    static string? CheckConfig(AdConfig c)
    {
        var empty = new List<string>();
        if (c.MediaId == 0) empty.Add("media ID");
        if (c.MediaKey.IsEmpty) empty.Add("media key");
        if (c.ClientId.Length == 0) empty.Add("client ID");
        if (c.Channel.Length == 0) empty.Add("channel");
        if (empty.Count > 0) return $"{string.Join(", ", empty)} not set in {AdSettings.FileName}";
        if (c.MediaId < 1_000_000 || c.MediaId > 9_999_999) return "the media ID is not 7 digits";
        if (c.MediaKey.Value.Length != 64 || !c.MediaKey.Value.All(char.IsAsciiLetterOrDigit)) return "the media key is not 64 letters and digits";
        if (c.Channel.Length != 6 || !c.Channel.All(char.IsAsciiLetterLower)) return "the channel is not 6 lowercase letters";
        if (c.ClientId.Length != 18 || !c.ClientId.All(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch))) return "the client ID is not 18 lowercase letters and digits";
        return null;
    }

    /// <summary>Asks for the platform permissions the service needs. A desktop has none to ask for.</summary>
    public void RequestPermissionIfNeeded()
    {
        if (Config?.DebugLog == true) World.Log.Info($"{ShortName}: no runtime permissions to ask for on this platform");
    }

    // ---------------------------------------------------------------- ads

    public RewardVideoAd CreateRewardVideoAd(AdRequest request)
    {
        var ad = new RewardVideoAd(this, request, ++_nextRequestId);
        _live.Add(ad);
        return ad;
    }

    internal void Load(RewardVideoAd ad)
    {
        if (ad.IsDisposed || ad.IsLoading) return;
        ad.IsLoading = true;
        bool initialised = IsInitialized, demo = IsDemo, on = Settings.AdsOn;
        var forced = Options.FailLoads;
        var work = Task.Run(() => LoadOutcome(ad.Request, initialised, demo, on, forced));
        Post(work, Options.LoadDelay, failure =>
        {
            ad.IsLoading = false;
            var listener = ad.LoadListener;
            if (failure is AdLoadFailure f)
            {
                listener?.OnAdLoadFailed(f.Code, f.Message);
                return;
            }
            ad.IsLoaded = true;
            listener?.OnAdCached(ad);
            listener?.OnAdLoaded(ad);
        });
    }

    static AdLoadFailure? LoadOutcome(AdRequest request, bool initialised, bool demo, bool adsOn, AdLoadFailure? forced)
    {
        if (!initialised) return new AdLoadFailure(CodeNotInitialised, $"{ShortName} is not initialised");
        if (!adsOn) return new AdLoadFailure(CodeAdsOff, $"ads are off (\"ads\": \"off\" in {AdSettings.FileName})");
        if (forced is AdLoadFailure f) return f;
        if (!demo && request.AdSpaceId == 0) return new AdLoadFailure(CodeNoAdSpace, $"no ad space ID in {AdSettings.FileName}");
        return null;
    }

    internal void Show(RewardVideoAd ad)
    {
        string? why = ad.IsDisposed ? "it was disposed" : !ad.IsLoaded ? "it is not loaded" : _overlay != null ? "another video is playing" : null;
        if (why != null)
        {
            if (Config?.DebugLog == true) World.Log.Info($"{ShortName}: request {ad.RequestId} cannot be shown: {why}");
            Post(() => ad.InteractionListener?.OnVideoError());
            return;
        }
        ad.IsLoaded = false; // one showing per load
        ad.IsShowing = true;
        _overlay = new AdVideoOverlay(this, ad, Options.VideoSeconds, Options.SkipAfter, IsDemo);
        Post(() => ad.InteractionListener?.OnAdShown());
        Post(() => ad.InteractionListener?.OnValidImpression());
    }

    internal void Disposed(RewardVideoAd ad)
    {
        _live.Remove(ad);
        if (_overlay != null && _overlay.Ad == ad) _overlay.Close();
    }

    // ---------------------------------------------------------------- the video's end, from the overlay

    internal void VideoCompleted(RewardVideoAd ad)
    {
        VideosCompleted++;
        var r = ad.Request;
        Post(() => ad.InteractionListener?.OnRewardVerified(ad, true, 0, null, ad.RequestId, r.RewardName));
        Post(() => ad.InteractionListener?.OnVideoCompleted());
    }

    internal void VideoSkipped(RewardVideoAd ad)
    {
        VideosSkipped++;
        Post(() => ad.InteractionListener?.OnVideoSkipped());
    }

    internal void Clicked(RewardVideoAd ad) => Post(() => ad.InteractionListener?.OnAdClicked());

    internal void OverlayClosed(AdVideoOverlay overlay)
    {
        if (_overlay != overlay) return;
        _overlay = null;
        overlay.Ad.IsShowing = false;
        Post(() => overlay.Ad.InteractionListener?.OnAdClosed());
    }

    // ---------------------------------------------------------------- the main thread

    sealed class Pending
    {
        public double Due;
        public Task? Work;
        public Action Deliver = null!;
    }

    /// <summary>Runs <paramref name="deliver"/> on the main thread at the first frame after <paramref name="delay"/> seconds, with the worker's result.</summary>
    void Post<T>(Task<T> work, float delay, Action<T> deliver) =>
        _pending.Add(new Pending { Due = World.Time.GameTimeExact + Math.Max(0f, delay), Work = work, Deliver = () => deliver(work.GetAwaiter().GetResult()) });

    /// <summary>Runs a callback on the main thread at the next frame's start.</summary>
    void Post(Action deliver) => _pending.Add(new Pending { Due = World.Time.GameTimeExact, Deliver = deliver });

    protected internal override void AfterInput()
    {
        // Callbacks first, in the order they were posted; those they post wait for the next frame.
        double now = World.Time.GameTimeExact;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= now + 1e-9) _due.Add(_pending[i]);
        if (_due.Count > 0)
        {
            _pending.RemoveAll(p => _due.Contains(p));
            foreach (var p in _due)
            {
                try { p.Deliver(); }
                catch (Exception e) { World.Log.Error($"{ShortName}: a callback failed: {e}"); }
            }
            _due.Clear();
        }

        if (_overlay == null) return;
        var input = World.Input;
        if (input.KeyPressed(Key.Escape)) _overlay.Back();
        // The game hears no keys while the video is up; the pointer goes to the overlay, which covers the screen.
        input.ClearKeys();
        _overlay?.Advance(World.Time.DeltaTime);
    }

    public override void Dispose()
    {
        _pending.Clear();
        _overlay = null;
    }
}

/// <summary>What a privacy controller answered, for the service's own use (and its debug line).</summary>
public sealed record AdPrivacyAnswers(
    AdLocation? Location, bool CanUseLocation, bool CanUsePhoneState, string? DevImei, bool CanUseWifiState,
    bool CanUseWriteExternal, string? DevOaid, bool CanReadInstalledPackages, bool CanUseAndroidId, AdUserRecord? User)
{
    public static AdPrivacyAnswers Ask(AdPrivacyController c) => new(c.Location, c.CanUseLocation, c.CanUsePhoneState,
        c.DevImei, c.CanUseWifiState, c.CanUseWriteExternal, c.DevOaid, c.CanReadInstalledPackages, c.CanUseAndroidId, c.CustomUserRecord);

    static string OnOff(bool b) => b ? "on" : "off";

    public override string ToString() =>
        $"privacy: location {(CanUseLocation ? "on" : "off")}{(Location is null ? "" : " (given)")}, phone state {OnOff(CanUsePhoneState)}, " +
        $"Wi-Fi state {OnOff(CanUseWifiState)}, storage {OnOff(CanUseWriteExternal)}, app list {OnOff(CanReadInstalledPackages)}, " +
        $"device ID {OnOff(CanUseAndroidId)}, real age {User?.realAge.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"}";
}

public sealed partial class World
{
    /// <summary>The rewarded-video ad service.</summary>
    public AdService Ads => Module<AdService>();
}
