using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.TopOn;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.TopOn;

/// <summary>A TopOn rewarded-video unit; readiness is the controller's own state.</summary>
public class AdvertTopOnRewardedVideoController : AdvertBaseController, ISimTopOnRewardedVideoListener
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

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        var extras = new Dictionary<string, string>();
        Guard("load", () => SimTopOnRewardedVideoAd.loadVideoAd(ID, extras));
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVTopOnRewardVideoController load with " + ID);
        baseOnRequest();
        return true;
    }

    public override bool Loaded
    {
        get
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVTopOnRewardVideoController ID " + ID + " isLoaded called state " + m_state);
            return base.Loaded && m_state > STATE_LOADING;
        }
    }

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        Guard("show", () => SimTopOnRewardedVideoAd.showAd(ID));
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close() => base.close();

    public virtual void onRewardedVideoAdLoaded(string unitId)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "RewardVideo onInteractionAdLoad " + unitId);
        baseOnLoaded();
    }

    public virtual void onRewardedVideoAdLoadFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "RewardVideo onError message " + message);
        baseOnError(message);
    }

    public virtual void onRewardedVideoAdPlayStart(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdShow " + unitId);
        baseOnShowed();
    }

    public virtual void onRewardedVideoAdPlayEnd(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer onRewardedVideoAdPlayEnd------ " + unitId);

    public virtual void onRewardedVideoAdPlayFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Rewardvideo onErrorShow message " + message);
        baseOnError(message);
    }

    public virtual void onRewardedVideoAdPlayClosed(string unitId, bool isReward, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClosed " + unitId);
        baseOnFinish("onRewardedVideoAdPlayClosed");
    }

    public virtual void onRewardedVideoAdPlayClicked(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClicked " + unitId);
        baseOnClicked();
    }

    public virtual void onReward(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdReward " + unitId);
        baseOnRewarded("onReward");
    }
}
