/*
 * Fills in the rewarded-video calls of the shared TopOn flow and turns the events that
 * TopOnListenerRouter delivers into base callbacks. The constructor registers the object, load and
 * show go out by ID through RewardedVideoAd, and the play-start, failure, click, reward and close
 * events come back here. Reward and close are separate events, so baseOnRewarded is called from
 * onReward alone and the close only finishes the ad.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.TopOn;

namespace Qorv.advertisement.TopOn;

/// <summary>A TopOn rewarded-video unit; readiness is the controller's own state.</summary>
public class AdvertTopOnRewardedVideoController : AdvertTopOnController, ISimTopOnRewardedVideoListener
{
    public new const string TAG = "TopOnRewaredController adver";

    public AdvertTopOnRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_TOPON;
        m_controllerName = TAG;
        TopOnListenerRouter.Register(this);
    }

    /// <summary>
    /// Note that the rewarded access point names its calls loadVideoAd and showAd, unlike the other
    /// two formats, and takes an empty set of extras.
    /// </summary>
    protected override void RequestAd() => TopOnNetwork.Sdk.RewardedVideoAd.loadVideoAd(ID, new Dictionary<string, string>());

    protected override string LoadLine => "QORVTopOnRewardVideoController load with ";

    /// <summary>
    /// Adds a log line with the current state and otherwise keeps the inherited test, which needs
    /// m_state above STATE_LOADING. Every read writes that line; TopOnNetwork.PeekReady compares
    /// m_state itself and so stays silent.
    /// </summary>
    public override bool Loaded
    {
        get
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVTopOnRewardVideoController ID ", ID, " isLoaded called state ", StateText);
            return base.Loaded;
        }
    }

    protected override void ShowAd() => TopOnNetwork.Sdk.RewardedVideoAd.showAd(ID);

    public virtual void onRewardedVideoAdLoaded(string unitId)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "RewardVideo onInteractionAdLoad ", unitId);
        baseOnLoaded();
    }

    public virtual void onRewardedVideoAdLoadFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "RewardVideo onError message ", message);
        baseOnError(message);
    }

    public virtual void onRewardedVideoAdPlayStart(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdShow ", unitId);
        baseOnShowed();
    }

    /// <summary>
    /// The end of playback is only logged; the ad counts as finished when the close event arrives.
    /// </summary>
    public virtual void onRewardedVideoAdPlayEnd(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer onRewardedVideoAdPlayEnd------ ", unitId);

    /// <summary>
    /// A failed playback takes the same baseOnError path as a failed load, so listeners learn of
    /// both in one way.
    /// </summary>
    public virtual void onRewardedVideoAdPlayFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Rewardvideo onErrorShow message ", message);
        baseOnError(message);
    }

    /// <summary>
    /// isReward is not consulted here; whether a reward is due is signalled by onReward.
    /// </summary>
    public virtual void onRewardedVideoAdPlayClosed(string unitId, bool isReward, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClosed ", unitId);
        baseOnFinish("onRewardedVideoAdPlayClosed");
    }

    public virtual void onRewardedVideoAdPlayClicked(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClicked ", unitId);
        baseOnClicked();
    }

    public virtual void onReward(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdReward ", unitId);
        baseOnRewarded("onReward");
    }
}
