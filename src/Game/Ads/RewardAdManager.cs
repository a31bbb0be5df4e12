using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Owns the ad service's calls: initialises it once with the game's media configuration (IDs and key from
/// ads.json, never from code) and the privacy answers, and on every press of the ad button requests, loads and
/// shows one rewarded video. The callbacks only log: the ad bonus is the pointer's (<see cref="AdReward"/>).
/// </summary>
public class RewardAdManager : Component
{
    public const string GameTitle = "Fruit Volley";

    public int age = 16;
    RewardVideoAd? _rewardAd;

    /// <summary>The ad of the latest request, if any.</summary>
    public RewardVideoAd? CurrentAd => _rewardAd;

    protected override void OnStarted()
    {
        var ads = World.Ads;
        var settings = ads.Settings;
        var config = new AdConfig.Builder()
            .SetMediaId(AdSettings.IdNumber(settings.MediaId))
            .SetMediaName(GameTitle)
            .SetMediaKey(settings.MediaKey)
            .SetMediaVersion("1")
            .SetChannel(settings.Channel)
            .SetClientId(settings.ClientId)
            .SetDebugLog(true)
            .SetShakeInteraction(false)
            .Build();
        var privacy = new CustomControllerWrapper(this);
        ads.Init(config, privacy, onInitedCallback);
    }

    public void onInitedCallback()
    {
        Log.Info("初始化完成");
        World.Ads.RequestPermissionIfNeeded();
    }

    /// <summary>Requests and loads a new rewarded video; the load listener shows it.</summary>
    public void RewardVideoAd()
    {
        var ads = World.Ads;
        if (!ads.IsInitialized)
        {
            Log.Info(AdService.ShortName + " 需要先初始化!");
            return;
        }
        if (_rewardAd != null)
        {
            _rewardAd.Dispose();
            _rewardAd = null;
        }
        var request = new AdRequest.Builder()
            .SetAdSpaceId(AdSettings.IdNumber(ads.Settings.AdSpaceId))
            .SetRewardName(GameTitle + "-Android-广告推送")
            .SetRewardCount(9)
            .Build();
        _rewardAd = ads.CreateRewardVideoAd(request);
        _rewardAd.SetLoadListener(new MyRewardVideoAdLoadListener(this));
        _rewardAd.LoadAd();
    }

    /// <summary>Shows the most recent ad.</summary>
    public void Show()
    {
        if (!World.Ads.IsInitialized)
        {
            Log.Info(AdService.ShortName + " 需要先初始化!");
            return;
        }
        if (_rewardAd == null)
        {
            Log.Error("[RewardAdManager] 未加载好视频,无法播放!");
            return;
        }
        _rewardAd.SetInteractionListener(new MyRewardVideoInteractionListener(this));
        _rewardAd.ShowAd();
    }

    protected override void OnDestroyed()
    {
        _rewardAd?.Dispose();
        _rewardAd = null;
    }
}
