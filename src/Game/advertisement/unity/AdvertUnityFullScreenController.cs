using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Unity;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.Unity;

/// <summary>
/// Shared work of the "Unity" interstitial and rewarded-video units: the network readies placements by itself,
/// so load only marks the unit loaded, readiness is the network's answer and show asks it to play the placement.
/// </summary>
public abstract class AdvertUnityFullScreenController : AdvertBaseController, ISimUnityAdsListener
{
    protected AdvertUnityFullScreenController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
    }

    /// <summary>Joins the network's listeners; called by the subclass constructor once its fields are set.</summary>
    protected void Listen()
    {
        try { UnityNetwork.Sdk.AddListener(this); }
        catch (Exception e) { QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, m_controllerName, "listener registration failed: ", e.Message); }
    }

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        m_state = STATE_LOADED;
        base.load(host, listener);
        return true;
    }

    public override bool Loaded
    {
        get
        {
            if (!base.Loaded) return false;
            return Guard<AdvertUnityFullScreenController>("isReady", static c => UnityNetwork.Sdk.IsReady(c.ID));
        }
    }

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        Guard<AdvertUnityFullScreenController>("show", static c => UnityNetwork.Sdk.Show(c.ID));
        return true;
    }

    private bool Mine(string? placementId) => placementId is not null && placementId == ID;

    public virtual void OnUnityAdsReady(string placementId)
    {
        if (Mine(placementId)) baseOnLoaded();
    }

    public virtual void OnUnityAdsDidError(string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, m_controllerName, message);
        baseOnError(message);
    }

    public virtual void OnUnityAdsDidStart(string placementId)
    {
        if (Mine(placementId)) baseOnShowed();
    }

    public virtual void OnUnityAdsDidFinish(string placementId, int showResult)
    {
        if (!Mine(placementId)) return;
        switch (showResult)
        {
            case SimUnityShowResult.Failed:
                baseOnError("AdvertUnityInterstitial Failed");
                break;
            case SimUnityShowResult.Skipped:
                baseOnFinish("AdvertUnityInterstitial Skipped");
                break;
            default:
                Finished();
                break;
        }
    }

    /// <summary>A show played to its end.</summary>
    protected abstract void Finished();

    protected void FinishedShow() => baseOnFinish("AdvertUnityInterstitial Finished");
    protected void RewardedShow() => baseOnRewarded("AdvertUnityInterstitial Finished");
}
