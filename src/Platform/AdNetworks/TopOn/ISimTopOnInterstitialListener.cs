/*
 * Receives interstitial events from SimTopOnInterstitialAd, where a show that opens and closes
 * raises show, video start, video end and close in that order.
 */
namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>Interstitial events of the simulated TopOn network, each naming the placement id.</summary>
public interface ISimTopOnInterstitialListener
{
    void onInterstitialAdLoad(string unitId);
    void onInterstitialAdLoadFail(string unitId, string code, string message);
    void onInterstitialAdShow(string unitId, SimTopOnCallbackInfo callbackInfo);
    /// <summary>
    /// Arrives alone when no ad was ready, or right after onInterstitialAdFailedToPlayVideo when a
    /// started show fails.
    /// </summary>
    void onInterstitialAdFailedToShow(string unitId);
    void onInterstitialAdClose(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onInterstitialAdClick(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onInterstitialAdStartPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onInterstitialAdEndPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message);
}
