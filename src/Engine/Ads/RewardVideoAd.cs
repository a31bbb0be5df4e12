namespace FruitVolley.Engine;

/// <summary>What a load tells its listener. Called on the main thread, at a frame's start.</summary>
public interface IRewardVideoAdLoadListener
{
    void OnAdLoadFailed(int code, string? message);
    /// <summary>The video is on the device and can play.</summary>
    void OnAdCached(RewardVideoAd ad);
    /// <summary>The ad is ready to show; comes right after <see cref="OnAdCached"/>.</summary>
    void OnAdLoaded(RewardVideoAd ad);
}

/// <summary>What a showing tells its listener, in this order: shown, valid impression, then either reward verified and video completed, or skipped; closed last. Clicked whenever the player clicks the video. Called on the main thread.</summary>
public interface IRewardVideoInteractionListener
{
    void OnAdShown();
    void OnAdClosed();
    void OnVideoCompleted();
    void OnVideoError();
    void OnRewardVerified(RewardVideoAd ad, bool verified, int code, string? message, int requestId, string rewardName);
    void OnVideoSkipped();
    void OnAdClicked();
    void OnValidImpression();
}

/// <summary>
/// One rewarded video, made from a request by <see cref="AdService.CreateRewardVideoAd"/>: attach a load listener
/// and load; once loaded, attach a playback listener and show; dispose of it when done. A load already under way
/// when the ad is disposed still reports to its listener (the app may be waiting for it), but a disposed ad cannot
/// be shown.
/// </summary>
public sealed class RewardVideoAd : IDisposable
{
    readonly AdService _service;
    IRewardVideoAdLoadListener? _loadListener;
    IRewardVideoInteractionListener? _interactionListener;

    internal RewardVideoAd(AdService service, AdRequest request, int requestId)
    {
        _service = service;
        Request = request;
        RequestId = requestId;
    }

    public AdRequest Request { get; }
    /// <summary>The service's number for this request (shown in the reward verification).</summary>
    public int RequestId { get; }
    public bool IsLoading { get; internal set; }
    public bool IsLoaded { get; internal set; }
    public bool IsShowing { get; internal set; }
    public bool IsDisposed { get; private set; }

    internal IRewardVideoAdLoadListener? LoadListener => _loadListener;
    internal IRewardVideoInteractionListener? InteractionListener => _interactionListener;

    public void SetLoadListener(IRewardVideoAdLoadListener? listener) => _loadListener = listener;
    public void SetInteractionListener(IRewardVideoInteractionListener? listener) => _interactionListener = listener;

    /// <summary>Starts loading; the listener hears the outcome after the service's load delay.</summary>
    public void LoadAd() => _service.Load(this);

    /// <summary>Plays the video over the game. An ad that is not loaded, is disposed or already played reports a video error.</summary>
    public void ShowAd() => _service.Show(this);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _service.Disposed(this);
    }
}
