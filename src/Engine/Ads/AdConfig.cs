namespace FruitVolley.Engine;

/// <summary>
/// A value that must never reach the log or the screen: its text form says only whether it is set.
/// The ad service is the one reader of the value itself.
/// </summary>
public readonly struct AdSecret
{
    readonly string? _value;
    public AdSecret(string? value) => _value = value;
    public bool IsEmpty => string.IsNullOrEmpty(_value);
    internal string Value => _value ?? "";
    public override string ToString() => IsEmpty ? "(empty)" : "(set)";
}

/// <summary>
/// The app's media configuration for the ad service, made by <see cref="Builder"/>. The builder keeps the order in
/// which it was handed the items, so a binding to a real service can pass them on as received.
/// </summary>
public sealed class AdConfig
{
    public int MediaId { get; private init; }
    public string MediaName { get; private init; } = "";
    public AdSecret MediaKey { get; private init; }
    public string MediaVersion { get; private init; } = "";
    public string Channel { get; private init; } = "";
    public string ClientId { get; private init; } = "";
    public bool DebugLog { get; private init; }
    public bool ShakeInteraction { get; private init; }
    /// <summary>The items in the order the builder received them ("mediaId", "mediaName", ...).</summary>
    public IReadOnlyList<string> ItemOrder { get; private init; } = Array.Empty<string>();

    /// <summary>
    /// Nothing that came from the player's file: a key pasted into the channel or the client field would show
    /// whole, so those show only as "(set)" or "(empty)" like the key.
    /// </summary>
    public override string ToString() =>
        $"media \"{MediaName}\" version {MediaVersion}, media ID {Shown(MediaId != 0)}, channel {Shown(Channel.Length > 0)}, client {Shown(ClientId.Length > 0)}, key {MediaKey}";

    static string Shown(bool set) => set ? "(set)" : "(empty)";

    public sealed class Builder
    {
        int _mediaId;
        string _mediaName = "", _mediaVersion = "", _channel = "", _clientId = "";
        AdSecret _mediaKey;
        bool _debugLog, _shake;
        readonly List<string> _order = new();

        Builder Took(string item) { _order.Add(item); return this; }
        public Builder SetMediaId(int id) { _mediaId = id; return Took("mediaId"); }
        public Builder SetMediaName(string name) { _mediaName = name ?? ""; return Took("mediaName"); }
        public Builder SetMediaKey(AdSecret key) { _mediaKey = key; return Took("mediaKey"); }
        public Builder SetMediaVersion(string version) { _mediaVersion = version ?? ""; return Took("mediaVersion"); }
        public Builder SetChannel(string channel) { _channel = channel ?? ""; return Took("channel"); }
        public Builder SetClientId(string clientId) { _clientId = clientId ?? ""; return Took("clientId"); }
        public Builder SetDebugLog(bool on) { _debugLog = on; return Took("debugLog"); }
        public Builder SetShakeInteraction(bool on) { _shake = on; return Took("shakeInteraction"); }

        public AdConfig Build() => new()
        {
            MediaId = _mediaId, MediaName = _mediaName, MediaKey = _mediaKey, MediaVersion = _mediaVersion,
            Channel = _channel, ClientId = _clientId, DebugLog = _debugLog, ShakeInteraction = _shake,
            ItemOrder = _order.ToArray(),
        };
    }
}

/// <summary>One ad request: the ad space and the reward it grants. Made by <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    public int AdSpaceId { get; private init; }
    public string RewardName { get; private init; } = "";
    public int RewardCount { get; private init; }

    public sealed class Builder
    {
        int _adSpaceId, _rewardCount;
        string _rewardName = "";
        public Builder SetAdSpaceId(int id) { _adSpaceId = id; return this; }
        public Builder SetRewardName(string name) { _rewardName = name ?? ""; return this; }
        public Builder SetRewardCount(int count) { _rewardCount = count; return this; }
        public AdRequest Build() => new() { AdSpaceId = _adSpaceId, RewardName = _rewardName, RewardCount = _rewardCount };
    }
}

/// <summary>A place on the earth, when the app chooses to report one.</summary>
public readonly record struct AdLocation(double Latitude, double Longitude);

/// <summary>What the app tells the service about its player. Fields not set keep the service's defaults.</summary>
public sealed class AdUserRecord
{
    /// <summary>The player's real age in years; 0 when unknown.</summary>
    public int realAge;
    /// <summary>"male", "female" or "" when unknown.</summary>
    public string gender = "";
    /// <summary>Free-form interest tags, comma separated.</summary>
    public string interests = "";
}

/// <summary>
/// The app's answers to the service's privacy questions, asked whenever the service is about to use something
/// personal. The defaults are the service's own (the most careful answer).
/// </summary>
public abstract class AdPrivacyController
{
    public virtual AdLocation? Location => null;
    public virtual bool CanUseLocation => false;
    public virtual bool CanUsePhoneState => false;
    public virtual string? DevImei => null;
    public virtual bool CanUseWifiState => false;
    public virtual bool CanUseWriteExternal => false;
    public virtual string? DevOaid => null;
    public virtual bool CanReadInstalledPackages => false;
    public virtual bool CanUseAndroidId => false;
    public virtual AdUserRecord? CustomUserRecord => null;
}
