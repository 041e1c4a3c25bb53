/*
 * Fans the network's single listener per format out to many controllers. Each controller registers
 * itself from its constructor, which puts it in the list for its format and makes the router the
 * listener of that format's access point. When an event arrives, the matching interface method
 * hands it to Each, which walks that list and calls the same-named method on the controllers whose
 * unit id fits. The lists only grow, so a registered controller stays reachable for as long as the
 * router does.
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
    /// One list per format, so a banner event cannot reach an interstitial or rewarded unit even if
    /// their unit ids are equal. The lists also keep the controllers alive.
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

    /// <summary>
    /// The overload is chosen by the static type of the argument, so each controller class lands in
    /// its own list. Of looks at all three access points: if a banner registers first, a router is
    /// created and set on BannerAd, and an interstitial registering next finds that router there
    /// and adds itself to it instead of starting a second one.
    /// </summary>
    public static void Register(AdvertTopOnBannerController c)
    {
        var sdk = TopOnNetwork.Sdk;
        var router = Of(sdk);
        // The controller is added before the router becomes the listener, so an event raised from
        // then on already finds it.
        router._banners.Add(c);
        sdk.BannerAd.setListener(router);
    }

    public static void Register(AdvertTopOnInterstitialController c)
    {
        var sdk = TopOnNetwork.Sdk;
        var router = Of(sdk);
        router._interstitials.Add(c);
        // For a second interstitial this sets the same router again, which changes nothing about
        // who is listening. A listener of another type would be replaced, since Of does not
        // recognise it.
        sdk.InterstitialAd.setListener(router);
    }

    public static void Register(AdvertTopOnRewardedVideoController c)
    {
        var sdk = TopOnNetwork.Sdk;
        var router = Of(sdk);
        router._rewarded.Add(c);
        sdk.RewardedVideoAd.setListener(router);
    }

    // Controllers are only ever added: the ones there when the event came are the first `count`, whatever a call adds.
    private static void Each<T, TState>(List<T> controllers, string? unitId, TState state, Action<T, TState> call) where T : AdvertBaseController
    {
        // Indexing up to a fixed count also lets a callback register a new controller without
        // breaking the loop, where a foreach over the list would throw. With two controllers
        // present and a third added by the first call, the third does not get this event.
        int count = controllers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = controllers[i];
            // A null id is treated as the empty one on both sides, so a unit without an id takes
            // events without an id. The comparison is exact, including case. Two controllers
            // sharing a placement both get the event, in order of registration, and an exception
            // from the first would keep it from the second. The id is read now, not at
            // registration.
            if ((c.UnitId ?? "") == (unitId ?? "")) call(c, state);
        }
    }

    /// <summary>
    /// The forwarders below share one pattern: the list selects the format, the first unitId is
    /// used for matching, and what the controller needs travels in the state argument. The lambdas
    /// are static and so capture nothing, which avoids a closure per event; a further parameter has
    /// to be put in the tuple as well. For a banner, this call goes on to show the ad before Each
    /// moves to the next controller.
    /// </summary>
    public void onAdLoad(string unitId) => Each(_banners, unitId, unitId, static (c, u) => c.onAdLoad(u));
    public void onAdLoadFail(string unitId, string code, string message) => Each(_banners, unitId, (unitId, code, message), static (c, s) => c.onAdLoadFail(s.unitId, s.code, s.message));
    public void onAdImpress(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, (unitId, callbackInfo), static (c, s) => c.onAdImpress(s.unitId, s.callbackInfo));
    public void onAdClick(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, (unitId, callbackInfo), static (c, s) => c.onAdClick(s.unitId, s.callbackInfo));
    public void onAdAutoRefresh(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, (unitId, callbackInfo), static (c, s) => c.onAdAutoRefresh(s.unitId, s.callbackInfo));
    public void onAdAutoRefreshFail(string unitId, string code, string message) => Each(_banners, unitId, (unitId, code, message), static (c, s) => c.onAdAutoRefreshFail(s.unitId, s.code, s.message));
    public void onAdClose(string unitId) => Each(_banners, unitId, unitId, static (c, u) => c.onAdClose(u));
    /// <summary>
    /// Forwarded apart from onAdClose, so a banner for which the network raises both would have
    /// baseOnFinish called twice.
    /// </summary>
    public void onAdCloseButtonTapped(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_banners, unitId, (unitId, callbackInfo), static (c, s) => c.onAdCloseButtonTapped(s.unitId, s.callbackInfo));

    /// <summary>
    /// From here on the interstitial list is used; a slip to another list would not compile,
    /// because the lambda calls a method that only the interstitial controller has.
    /// </summary>
    public void onInterstitialAdLoad(string unitId) => Each(_interstitials, unitId, unitId, static (c, u) => c.onInterstitialAdLoad(u));
    public void onInterstitialAdLoadFail(string unitId, string code, string message) => Each(_interstitials, unitId, (unitId, code, message), static (c, s) => c.onInterstitialAdLoadFail(s.unitId, s.code, s.message));
    public void onInterstitialAdShow(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, (unitId, callbackInfo), static (c, s) => c.onInterstitialAdShow(s.unitId, s.callbackInfo));
    public void onInterstitialAdFailedToShow(string unitId) => Each(_interstitials, unitId, unitId, static (c, u) => c.onInterstitialAdFailedToShow(u));
    public void onInterstitialAdClose(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, (unitId, callbackInfo), static (c, s) => c.onInterstitialAdClose(s.unitId, s.callbackInfo));
    public void onInterstitialAdClick(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, (unitId, callbackInfo), static (c, s) => c.onInterstitialAdClick(s.unitId, s.callbackInfo));
    public void onInterstitialAdStartPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, (unitId, callbackInfo), static (c, s) => c.onInterstitialAdStartPlayingVideo(s.unitId, s.callbackInfo));
    public void onInterstitialAdEndPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_interstitials, unitId, (unitId, callbackInfo), static (c, s) => c.onInterstitialAdEndPlayingVideo(s.unitId, s.callbackInfo));
    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Each(_interstitials, unitId, (unitId, code, message), static (c, s) => c.onInterstitialAdFailedToPlayVideo(s.unitId, s.code, s.message));

    /// <summary>
    /// Rewarded events follow the same route through their own list. The controllers' handlers are
    /// virtual, so an override in a derived class receives the event too.
    /// </summary>
    public void onRewardedVideoAdLoaded(string unitId) => Each(_rewarded, unitId, unitId, static (c, u) => c.onRewardedVideoAdLoaded(u));
    public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Each(_rewarded, unitId, (unitId, code, message), static (c, s) => c.onRewardedVideoAdLoadFail(s.unitId, s.code, s.message));
    public void onRewardedVideoAdPlayStart(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, (unitId, callbackInfo), static (c, s) => c.onRewardedVideoAdPlayStart(s.unitId, s.callbackInfo));
    public void onRewardedVideoAdPlayEnd(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, (unitId, callbackInfo), static (c, s) => c.onRewardedVideoAdPlayEnd(s.unitId, s.callbackInfo));
    public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Each(_rewarded, unitId, (unitId, code, message), static (c, s) => c.onRewardedVideoAdPlayFail(s.unitId, s.code, s.message));
    /// <summary>
    /// Both the unit id and isReward go through the tuple unchanged, leaving it to the controller
    /// what to make of the flag.
    /// </summary>
    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, (unitId, isReward, callbackInfo), static (c, s) => c.onRewardedVideoAdPlayClosed(s.unitId, s.isReward, s.callbackInfo));
    public void onRewardedVideoAdPlayClicked(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, (unitId, callbackInfo), static (c, s) => c.onRewardedVideoAdPlayClicked(s.unitId, s.callbackInfo));
    /// <summary>
    /// Sent on as its own event, whatever its order relative to the close; the router keeps no
    /// memory of earlier events.
    /// </summary>
    public void onReward(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(_rewarded, unitId, (unitId, callbackInfo), static (c, s) => c.onReward(s.unitId, s.callbackInfo));
}
