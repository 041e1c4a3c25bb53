namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>
/// The simulated TopOn network of one run: channel, debug log switch and start-up with app id and app key, and its
/// shared access point per ad format.
/// </summary>
public sealed class SimTopOn : IAdNetworkStandIn<SimTopOn>
{
    public const string Network = "TopOn";

    private SimTopOn(AdSandbox sandbox)
    {
        Sandbox = sandbox;
        BannerAd = new SimTopOnBannerAd(this);
        InterstitialAd = new SimTopOnInterstitialAd(this);
        RewardedVideoAd = new SimTopOnRewardedVideoAd(this);
    }

    public static SimTopOn Create(AdSandbox sandbox) => new(sandbox);

    public AdSandbox Sandbox { get; }
    public SimTopOnBannerAd BannerAd { get; }
    public SimTopOnInterstitialAd InterstitialAd { get; }
    public SimTopOnRewardedVideoAd RewardedVideoAd { get; }

    public string? Channel { get; private set; }
    public bool DebugLog { get; private set; }
    public string? AppId { get; private set; }
    public int InitCalls { get; private set; }
    /// <summary>The app key is kept for the requests but never exposed in text form.</summary>
    internal string? AppKey { get; private set; }
    public bool HasAppKey => !string.IsNullOrEmpty(AppKey);
    /// <summary>Width in pixels of the screen the network lays its banners out on.</summary>
    public int ScreenWidthPixels => Sandbox.ScreenWidthPixels;

    public void SetChannel(string? channel) => Channel = channel;
    public void SetLogDebug(bool debug) => DebugLog = debug;

    public void InitSDK(string? appId, string? appKey)
    {
        InitCalls++;
        AppId = appId;
        AppKey = appKey;
    }
}
