using Spindle.Platform.AdNetworks.Admob;

namespace Qorv.advertisement.Admob;

/// <summary>The AdMob network: its controllers, its start-up and its stand-in in the run's ad simulation.</summary>
internal static class AdmobNetwork
{
    public static readonly AdvertNetwork Registration = new()
    {
        Source = AdvertManager.ADSOURCE_ADMOB,
        Controllers = AdvertNetwork.Formats(
            (cfg, name, desc, debug) => new AdvertAdmobBannerController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertAdmobInterstitialController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertAdmobRewardedVideoController(cfg, name, desc, debug)),
        Start = (_, _) =>
            Sdk.Initialize(status => AdvertManager.Log(QORVUtil.LOG_TYPE_DEBUG, "initVendor init admob status " + status)),
        PeekReady = c => c switch
        {
            AdvertAdmobInterstitialController a => a.m_InterstitialAd?.IsLoaded() == true,
            AdvertAdmobRewardedVideoController r => r.m_RewardedAd?.IsLoaded() == true,
            AdvertAdmobBannerController => true,
            _ => null,
        },
    };

    /// <summary>The AdMob stand-in of the run whose ad simulation the mediation holds.</summary>
    public static SimAdmob Sdk => AdvertManager.Sandbox.Network<SimAdmob>();
}
