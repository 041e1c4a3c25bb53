/*
 * Fills in the interstitial calls that the shared TopOn flow leaves open and receives the
 * interstitial events for its own placement. Requests go out by ID through InterstitialAd; answers
 * arrive from TopOnListenerRouter, with which the constructor registers this object. Handlers for
 * load, failure, show, close and click log and then call a base callback, and those callbacks are
 * what the inherited Loaded depends on, since it is judged by m_state. The remaining handlers only
 * write a log line.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.TopOn;

namespace Qorv.advertisement.TopOn;

/// <summary>A TopOn interstitial unit; readiness is the controller's own state.</summary>
public class AdvertTopOnInterstitialController : AdvertTopOnController, ISimTopOnInterstitialListener
{
    public new const string TAG = "TopOnIntersController adver";

    public AdvertTopOnInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_INTERSTITIAL;
        m_source = AdvertManager.ADSOURCE_TOPON;
        // The shared load logs under m_controllerName, because a constant such as TAG cannot be
        // overridden for the base class to read.
        m_controllerName = TAG;
        TopOnListenerRouter.Register(this);
    }

    /// <summary>
    /// This format needs no extras, so an empty dictionary is passed.
    /// </summary>
    protected override void RequestAd() => TopOnNetwork.Sdk.InterstitialAd.loadInterstitialAd(ID, new Dictionary<string, string>());

    /// <summary>
    /// Ends in a space because load writes ID directly after it.
    /// </summary>
    protected override string LoadLine => "QORVTopOnInterstitialController load with ";

    protected override void ShowAd() => TopOnNetwork.Sdk.InterstitialAd.showInterstitialAd(ID);

    public virtual void onInterstitialAdLoad(string unitId)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onInteractionAdLoad ", unitId);
        // Without this call the controller would have no sign that its request was answered, as
        // the network object is not asked for readiness.
        baseOnLoaded();
    }

    public virtual void onInterstitialAdLoadFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Interstitial onError message ", message);
        baseOnError(message);
    }

    public virtual void onInterstitialAdShow(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdShow ", unitId);
        baseOnShowed();
    }

    /// <summary>
    /// Logs only; no base callback is made, so a failed show is not reported as an error from here.
    /// </summary>
    public virtual void onInterstitialAdFailedToShow(string unitId) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Developer callback onInterstitialAdFailedToShow :", unitId);

    public virtual void onInterstitialAdClose(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdClosed ", unitId);
        baseOnFinish("AdClosed");
    }

    public virtual void onInterstitialAdClick(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdLeftApplication ", unitId);
        baseOnClicked();
    }

    public virtual void onInterstitialAdStartPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onInterstitialAdStartPlayingVideo :", unitId);

    public virtual void onInterstitialAdEndPlayingVideo(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onInterstitialAdEndPlayingVideo :", unitId);

    /// <summary>
    /// A playback failure is logged with its code and message and leaves the controller's state
    /// alone.
    /// </summary>
    public virtual void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Developer callback onInterstitialAdFailedToPlayVideo :", unitId, "--code:", code, "--msg:", message);
}
