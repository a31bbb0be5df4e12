using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The game's answers to the ad service's privacy questions: no location, phone state, IMEI, Wi-Fi state, OAID or app list; storage and the device ID may be used; the player's real age is the manager's.</summary>
public sealed class CustomControllerWrapper : AdPrivacyController
{
    readonly RewardAdManager _manager;

    public CustomControllerWrapper(RewardAdManager manager) => _manager = manager;

    public override AdLocation? Location => null;
    public override bool CanUseLocation => false;
    public override bool CanUsePhoneState => false;
    public override string? DevImei => null;
    public override bool CanUseWifiState => false;
    public override bool CanUseWriteExternal => true;
    public override string? DevOaid => null;
    public override bool CanReadInstalledPackages => false;
    public override bool CanUseAndroidId => true;
    public override AdUserRecord? CustomUserRecord => new() { realAge = _manager.age };
}
