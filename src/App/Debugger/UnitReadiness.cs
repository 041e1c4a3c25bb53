using Qorv.advertisement;
using Qorv.advertisement.Admob;
using Qorv.advertisement.TopOn;
using Qorv.advertisement.Unity;
using Spindle.Platform.AdNetworks.Unity;

namespace Spindle.App.Debugger;

/// <summary>
/// What a unit's <c>Loaded</c> would answer, worked out from its fields without calling it: the real read writes log
/// lines and starts a reload when the cached ad has expired, which an inspector must not do.
/// </summary>
public static class UnitReadiness
{
    /// <summary>The base freshness test: banners and splash never expire, nor units without a lifetime.</summary>
    public static bool Fresh(AdvertBaseController c, long nowTicks) =>
        c.m_type is AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER
        || c.m_validLoadSeconds < 1
        || (nowTicks - c.m_loadDate) / 1000 <= c.m_validLoadSeconds;

    /// <summary>The network's own readiness rule of the unit's controller family.</summary>
    public static bool NetworkReady(AdvertBaseController c) => c switch
    {
        AdvertAdmobInterstitialController a => a.m_InterstitialAd?.IsLoaded() == true,
        AdvertAdmobRewardedVideoController r => r.m_RewardedAd?.IsLoaded() == true,
        AdvertAdmobBannerController => true,
        AdvertTopOnBannerController or AdvertTopOnInterstitialController or AdvertTopOnRewardedVideoController =>
            c.m_state > AdvertBaseController.STATE_LOADING,
        AdvertUnityBannerController or AdvertUnityFullScreenController => SimUnityAds.PeekReady(c.ID),
        _ => c.m_state == AdvertBaseController.STATE_LOADED,
    };

    public static bool ReadsLoaded(AdvertBaseController c, long nowTicks) => Fresh(c, nowTicks) && NetworkReady(c);
}
