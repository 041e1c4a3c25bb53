/*
 * Fans the SDK's single listener slot per ad format out to many controllers. A controller
 * registers from its constructor, which adds it to the list for its format and installs the router
 * as that format's listener. Each SDK event then goes through Each, which picks the controllers
 * with the same unit id and calls the method of the same name on them. No static field holds the
 * router: it is found again through the listener slots of the current SDK object, so a new SDK
 * object starts with a new router and empty lists.
 */
using Spindle.Platform.AdNetworks.TopOn;

namespace Qorv.advertisement.TopOn;

/// <summary>
/// The one listener per format that the TopOn network keeps. It hands each event to the controllers whose unit id
/// equals the event's unit id, so units of different placements do not take each other's events. There is one router
/// per network stand-in (so per run): it is the stand-in's listener, set for a format when a controller of it registers.
/// </summary>
internal sealed class TopOnListenerRouter : ISimTopOnBannerListener, ISimTopOnInterstitialListener, ISimTopOnRewardedVideoListener
{
    /// <summary>
    /// The three lists keep the formats apart, so an interstitial event cannot reach a banner even
    /// if their unit ids are equal. Entries are only added here, and the router keeps each
    /// registered controller alive for as long as it lives itself.
    /// </summary>
    private readonly List<AdvertTopOnBannerController> _banners = new();
    private readonly List<AdvertTopOnInterstitialController> _interstitials = new();
    private readonly List<AdvertTopOnRewardedVideoController> _rewarded = new();

    /// <summary>The router already listening to that stand-in, or a new one.</summary>
    private static TopOnListenerRouter Of(SimTopOn sdk) =>
        sdk.BannerAd.Listener as TopOnListenerRouter
        ?? sdk.InterstitialAd.Listener as TopOnListenerRouter
        ?? sdk.RewardedVideoAd.Listener as TopOnListenerRouter
        ?? new TopOnListenerRouter();

    public static void Register(AdvertTopOnBannerController c)
    {
        var sdk = TopOnNetwork.Sdk;
        // Of checks the banner, interstitial and rewarded slots in that order and creates a router
        // only if none of them holds one. For example, after a banner has registered, the first
        // interstitial finds that router in the banner slot and shares it.
        var router = Of(sdk);
        // The controller is listed before the listener is set, so an event raised as soon as the
        // slot is filled already finds it.
        router._banners.Add(c);
        sdk.BannerAd.setListener(router);
    }

    public static void Register(AdvertTopOnInterstitialController c)
    {
        var sdk = TopOnNetwork.Sdk;
        var router = Of(sdk);
        router._interstitials.Add(c);
        // Later registrations of the same format set the same router again, which keeps the slot
        // pointing at the object that holds the full list.
        sdk.InterstitialAd.setListener(router);
    }

    public static void Register(AdvertTopOnRewardedVideoController c)
    {
        var sdk = TopOnNetwork.Sdk;
        var router = Of(sdk);
        router._rewarded.Add(c);
        sdk.RewardedVideoAd.setListener(router);
    }

    /// <summary>
    /// Calls run in registration order on a copy of the list, so a handler may create and register
    /// another controller without breaking the loop; the newcomer misses the current event. Null
    /// and empty ids count as equal, and other ids must match exactly, including case. Several
    /// controllers with one id all get the event, and an exception from one of them stops the rest.
    /// </summary>
    private static void Each<T>(List<T> controllers, string? unitId, Action<T> call) where T : AdvertBaseController
    {
        foreach (var c in controllers.ToList())
            if ((c.UnitId ?? "") == (unitId ?? "")) call(c);
    }

    /// <summary>
    /// The forwarding methods pass the SDK's arguments on unchanged. An event whose id matches no
    /// controller is dropped silently, without a log line.
    /// </summary>
    public void onAdLoad(string unitId) => Each(_banners, unitId, c => c.onAdLoad(unitId));
    public void onAdLoadFail(string unitId, string code, string message) => Each(_banners, unitId, c => c.onAdLoadFail(unitId, code, message));
    public void onAdImpress(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, c => c.onAdImpress(unitId, callbackInfo));
    public void onAdClick(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, c => c.onAdClick(unitId, callbackInfo));
    public void onAdAutoRefresh(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, c => c.onAdAutoRefresh(unitId, callbackInfo));
    public void onAdAutoRefreshFail(string unitId, string code, string message) => Each(_banners, unitId, c => c.onAdAutoRefreshFail(unitId, code, message));
    public void onAdClose(string unitId) => Each(_banners, unitId, c => c.onAdClose(unitId));
    public void onAdCloseButtonTapped(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, c => c.onAdCloseButtonTapped(unitId, callbackInfo));

    public void onInterstitialAdLoad(string unitId) => Each(_interstitials, unitId, c => c.onInterstitialAdLoad(unitId));
    public void onInterstitialAdLoadFail(string unitId, string code, string message) => Each(_interstitials, unitId, c => c.onInterstitialAdLoadFail(unitId, code, message));
    public void onInterstitialAdShow(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, c => c.onInterstitialAdShow(unitId, callbackInfo));
    public void onInterstitialAdFailedToShow(string unitId) => Each(_interstitials, unitId, c => c.onInterstitialAdFailedToShow(unitId));
    public void onInterstitialAdClose(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, c => c.onInterstitialAdClose(unitId, callbackInfo));
    public void onInterstitialAdClick(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, c => c.onInterstitialAdClick(unitId, callbackInfo));
    public void onInterstitialAdStartPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, c => c.onInterstitialAdStartPlayingVideo(unitId, callbackInfo));
    public void onInterstitialAdEndPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, c => c.onInterstitialAdEndPlayingVideo(unitId, callbackInfo));
    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Each(_interstitials, unitId, c => c.onInterstitialAdFailedToPlayVideo(unitId, code, message));

    public void onRewardedVideoAdLoaded(string unitId) => Each(_rewarded, unitId, c => c.onRewardedVideoAdLoaded(unitId));
    public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Each(_rewarded, unitId, c => c.onRewardedVideoAdLoadFail(unitId, code, message));
    public void onRewardedVideoAdPlayStart(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, c => c.onRewardedVideoAdPlayStart(unitId, callbackInfo));
    public void onRewardedVideoAdPlayEnd(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, c => c.onRewardedVideoAdPlayEnd(unitId, callbackInfo));
    public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Each(_rewarded, unitId, c => c.onRewardedVideoAdPlayFail(unitId, code, message));
    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, c => c.onRewardedVideoAdPlayClosed(unitId, isReward, callbackInfo));
    public void onRewardedVideoAdPlayClicked(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, c => c.onRewardedVideoAdPlayClicked(unitId, callbackInfo));
    public void onReward(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, c => c.onReward(unitId, callbackInfo));
}
