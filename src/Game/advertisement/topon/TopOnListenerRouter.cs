using Spindle.Platform.AdNetworks.TopOn;

namespace Qorv.advertisement.TopOn;

/// <summary>
/// The one listener per format that the TopOn network keeps. It hands each event to the controllers
/// whose unit id equals the event's unit id, so units of different placements do not take each other's events.
/// </summary>
internal static class TopOnListenerRouter
{
    private static readonly List<AdvertTopOnBannerController> Banners = new();
    private static readonly List<AdvertTopOnInterstitialController> Interstitials = new();
    private static readonly List<AdvertTopOnRewardedVideoController> Rewarded = new();
    private static readonly BannerRelay BannerListener = new();
    private static readonly InterstitialRelay InterstitialListener = new();
    private static readonly RewardedRelay RewardedListener = new();

    public static void Register(AdvertTopOnBannerController c)
    {
        Banners.Add(c);
        SimTopOnBannerAd.setListener(BannerListener);
    }

    public static void Register(AdvertTopOnInterstitialController c)
    {
        Interstitials.Add(c);
        SimTopOnInterstitialAd.setListener(InterstitialListener);
    }

    public static void Register(AdvertTopOnRewardedVideoController c)
    {
        Rewarded.Add(c);
        SimTopOnRewardedVideoAd.setListener(RewardedListener);
    }

    public static void ResetForTests()
    {
        Banners.Clear();
        Interstitials.Clear();
        Rewarded.Clear();
    }

    private static void Each<T>(List<T> controllers, string? unitId, Action<T> call) where T : AdvertBaseController
    {
        foreach (var c in controllers.ToList())
            if ((c.UnitId ?? "") == (unitId ?? "")) call(c);
    }

    private sealed class BannerRelay : ISimTopOnBannerListener
    {
        public void onAdLoad(string unitId) => Each(Banners, unitId, c => c.onAdLoad(unitId));
        public void onAdLoadFail(string unitId, string code, string message) => Each(Banners, unitId, c => c.onAdLoadFail(unitId, code, message));
        public void onAdImpress(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Banners, unitId, c => c.onAdImpress(unitId, callbackInfo));
        public void onAdClick(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Banners, unitId, c => c.onAdClick(unitId, callbackInfo));
        public void onAdAutoRefresh(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Banners, unitId, c => c.onAdAutoRefresh(unitId, callbackInfo));
        public void onAdAutoRefreshFail(string unitId, string code, string message) => Each(Banners, unitId, c => c.onAdAutoRefreshFail(unitId, code, message));
        public void onAdClose(string unitId) => Each(Banners, unitId, c => c.onAdClose(unitId));
        public void onAdCloseButtonTapped(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Banners, unitId, c => c.onAdCloseButtonTapped(unitId, callbackInfo));
    }

    private sealed class InterstitialRelay : ISimTopOnInterstitialListener
    {
        public void onInterstitialAdLoad(string unitId) => Each(Interstitials, unitId, c => c.onInterstitialAdLoad(unitId));
        public void onInterstitialAdLoadFail(string unitId, string code, string message) => Each(Interstitials, unitId, c => c.onInterstitialAdLoadFail(unitId, code, message));
        public void onInterstitialAdShow(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Interstitials, unitId, c => c.onInterstitialAdShow(unitId, callbackInfo));
        public void onInterstitialAdFailedToShow(string unitId) => Each(Interstitials, unitId, c => c.onInterstitialAdFailedToShow(unitId));
        public void onInterstitialAdClose(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Interstitials, unitId, c => c.onInterstitialAdClose(unitId, callbackInfo));
        public void onInterstitialAdClick(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Interstitials, unitId, c => c.onInterstitialAdClick(unitId, callbackInfo));
        public void onInterstitialAdStartPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Interstitials, unitId, c => c.onInterstitialAdStartPlayingVideo(unitId, callbackInfo));
        public void onInterstitialAdEndPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Interstitials, unitId, c => c.onInterstitialAdEndPlayingVideo(unitId, callbackInfo));
        public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Each(Interstitials, unitId, c => c.onInterstitialAdFailedToPlayVideo(unitId, code, message));
    }

    private sealed class RewardedRelay : ISimTopOnRewardedVideoListener
    {
        public void onRewardedVideoAdLoaded(string unitId) => Each(Rewarded, unitId, c => c.onRewardedVideoAdLoaded(unitId));
        public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Each(Rewarded, unitId, c => c.onRewardedVideoAdLoadFail(unitId, code, message));
        public void onRewardedVideoAdPlayStart(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Rewarded, unitId, c => c.onRewardedVideoAdPlayStart(unitId, callbackInfo));
        public void onRewardedVideoAdPlayEnd(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Rewarded, unitId, c => c.onRewardedVideoAdPlayEnd(unitId, callbackInfo));
        public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Each(Rewarded, unitId, c => c.onRewardedVideoAdPlayFail(unitId, code, message));
        public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, SimTopOnCallbackInfo callbackInfo) => Each(Rewarded, unitId, c => c.onRewardedVideoAdPlayClosed(unitId, isReward, callbackInfo));
        public void onRewardedVideoAdPlayClicked(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Rewarded, unitId, c => c.onRewardedVideoAdPlayClicked(unitId, callbackInfo));
        public void onReward(string unitId, SimTopOnCallbackInfo callbackInfo) => Each(Rewarded, unitId, c => c.onReward(unitId, callbackInfo));
    }
}
