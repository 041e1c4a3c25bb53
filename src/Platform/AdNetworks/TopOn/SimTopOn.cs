namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The simulated TopOn network: channel, debug log switch and start-up with app id and app key.</summary>
public static class SimTopOn
{
    public const string Network = "TopOn";

    public static string? Channel { get; private set; }
    public static bool DebugLog { get; private set; }
    public static string? AppId { get; private set; }
    public static int InitCalls { get; private set; }
    /// <summary>The app key is kept for the requests but never exposed in text form.</summary>
    internal static string? AppKey { get; private set; }
    public static bool HasAppKey => !string.IsNullOrEmpty(AppKey);

    public static void SetChannel(string? channel) => Channel = channel;
    public static void SetLogDebug(bool debug) => DebugLog = debug;

    public static void InitSDK(string? appId, string? appKey)
    {
        InitCalls++;
        AppId = appId;
        AppKey = appKey;
    }

    public static void Reset()
    {
        Channel = null;
        DebugLog = false;
        AppId = null;
        AppKey = null;
        InitCalls = 0;
        SimTopOnBannerAd.Reset();
        SimTopOnInterstitialAd.Reset();
        SimTopOnRewardedVideoAd.Reset();
    }
}
