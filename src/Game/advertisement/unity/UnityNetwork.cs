using Spindle.Platform.AdNetworks.Unity;

namespace Qorv.advertisement.Unity;

/// <summary>The network keyed "Unity": its controllers, its start-up with the game id and test mode, and its stand-in.</summary>
internal static class UnityNetwork
{
    public static readonly AdvertNetwork Registration = new()
    {
        Source = AdvertManager.ADSOURCE_UNITY,
        Controllers = AdvertNetwork.Formats(
            (cfg, name, desc, debug) => new AdvertUnityBannerController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertUnityInterstitialController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertUnityRewardedVideoController(cfg, name, desc, debug)),
        Start = (manager, appId) => Sdk.Initialize(appId, manager.m_ifDebug),
        AppIdProblem = appId => string.IsNullOrEmpty(appId) ? "\"Unity\" needs its game id" : null,
        PeekReady = c => c is AdvertUnityBannerController or AdvertUnityFullScreenController ? Sdk.PeekReady(c.ID) : null,
    };

    /// <summary>The "Unity" stand-in of the run whose ad simulation the mediation holds.</summary>
    public static SimUnityAds Sdk => AdvertManager.Sandbox.Network<SimUnityAds>();
}
