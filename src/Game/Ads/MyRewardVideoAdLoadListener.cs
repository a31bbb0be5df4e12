using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Hears how a load went: logs it, and shows the video once it is loaded.</summary>
public sealed class MyRewardVideoAdLoadListener : IRewardVideoAdLoadListener
{
    readonly RewardAdManager _manager;

    public MyRewardVideoAdLoadListener(RewardAdManager manager) => _manager = manager;

    public void OnAdLoadFailed(int code, string? message) =>
        _manager.Log.Info("激励视频广告加载失败 code: " + code.ToString(CultureInfo.InvariantCulture) + " message: " + (message ?? "NULL"));

    public void OnAdCached(RewardVideoAd ad) => _manager.Log.Info("激励视频广告缓存成功");

    public void OnAdLoaded(RewardVideoAd ad)
    {
        _manager.Log.Info("激励视频广告加载成功");
        // A manager gone with its object has nothing to show on.
        if (_manager.IsAlive()) _manager.Show();
    }
}
