/*
 * Receives banner events from SimTopOnBannerAd: the outcome of a load, then the impression, clicks
 * and close tap of a show.
 */
namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>Banner events of the simulated TopOn network, each naming the placement id.</summary>
public interface ISimTopOnBannerListener
{
    void onAdLoad(string unitId);
    void onAdLoadFail(string unitId, string code, string message);
    void onAdImpress(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onAdClick(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onAdAutoRefresh(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onAdAutoRefreshFail(string unitId, string code, string message);
    void onAdClose(string unitId);
    /// <summary>
    /// Raised after the banner was cleaned, so showing it again needs a new load.
    /// </summary>
    void onAdCloseButtonTapped(string unitId, SimTopOnCallbackInfo callbackInfo);
}
