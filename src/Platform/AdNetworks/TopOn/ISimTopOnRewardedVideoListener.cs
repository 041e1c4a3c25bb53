/*
 * Receives rewarded-video events from SimTopOnRewardedVideoAd, from the load result through play
 * start, reward and close.
 */
namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>Rewarded-video events of the simulated TopOn network, each naming the placement id.</summary>
public interface ISimTopOnRewardedVideoListener
{
    void onRewardedVideoAdLoaded(string unitId);
    void onRewardedVideoAdLoadFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayStart(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayEnd(string unitId, SimTopOnCallbackInfo callbackInfo);
    /// <summary>
    /// Also raised with code "4" when a show is asked for and no ad is ready.
    /// </summary>
    void onRewardedVideoAdPlayFail(string unitId, string code, string message);
    /// <summary>
    /// isReward is true when the reward came before the close in the same show.
    /// </summary>
    void onRewardedVideoAdPlayClosed(string unitId, bool isReward, SimTopOnCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayClicked(string unitId, SimTopOnCallbackInfo callbackInfo);
    void onReward(string unitId, SimTopOnCallbackInfo callbackInfo);
}
