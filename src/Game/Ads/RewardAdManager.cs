using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The rewarded-video ad manager. No ads are served yet, so a request does nothing.</summary>
public class RewardAdManager : Component
{
    /// <summary>Requests and shows a rewarded video.</summary>
    public void RewardVideoAd()
    {
    }
}
