/*
 * Reports a rewarded video's playback to the log of the manager that shows it;
 * RewardAdManager.Show attaches a new instance just before each ShowAd call.
 */
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Hears a video play. Each callback only logs: the video's outcome changes nothing in the game.</summary>
public sealed class MyRewardVideoInteractionListener : IRewardVideoInteractionListener
{
    readonly RewardAdManager _manager;

    public MyRewardVideoInteractionListener(RewardAdManager manager) => _manager = manager;

    Logger Log => _manager.Log;

    public void OnAdShown() => Log.Info("广告展示");
    public void OnAdClosed() => Log.Info("广告关闭");
    /// <summary>
    /// Besides logging, completion alone reports AdsWatched to PlayFigures; a skip, a close, an
    /// error or a verified reward does not reach that call.
    /// </summary>
    public void OnVideoCompleted()
    {
        Log.Info("视频播放完成");
        PlayFigures.Count(_manager.World, PlayFigures.AdsWatched);
    }
    public void OnVideoError() => Log.Info("视频播放错误");
    public void OnRewardVerified(RewardVideoAd ad, bool verified, int code, string? message, int requestId, string rewardName) => Log.Info("奖励验证");
    public void OnVideoSkipped() => Log.Info("用户跳过视频");
    public void OnAdClicked() => Log.Info("广告被点击");
    public void OnValidImpression() => Log.Info("广告有效展示");
}
