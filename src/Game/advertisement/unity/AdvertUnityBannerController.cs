/*
 * Loads, shows and hides a Unity banner through the shared controller flow. The constructor binds
 * the four private callbacks into option objects, which are handed to the SDK with each load or
 * show call. Those callbacks report ready, error, start and finish to the inherited baseOn
 * methods. SDK calls run inside Guard, and the base class is consulted before each of them.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Unity;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.Unity;

/// <summary>A "Unity" network banner at the top centre, loaded and shown with callback options.</summary>
public class AdvertUnityBannerController : AdvertBaseController
{
    public new const string TAG = "UnityBannerController adver";

    protected internal readonly SimUnityBannerShowOptions m_options;
    protected internal readonly SimUnityBannerLoadOptions m_loadOptions;

    public AdvertUnityBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = TAG;
        // The callbacks are bound to this instance, so they need no placement id check to find
        // their controller.
        m_options = new SimUnityBannerShowOptions { showCallback = OnUnityAdsDidStart, hideCallback = OnUnityAdsDidFinish };
        m_loadOptions = new SimUnityBannerLoadOptions { loadCallback = OnUnityAdsReady, errorCallback = OnUnityAdsDidError };
    }

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        // A second call while a load is running sends no new request, yet it still returns true
        // and has already passed its host and listener to base.load.
        if (m_state == STATE_LOADING) return true;
        // Set before the request, so that a callback fired from inside Load is not overwritten by
        // this assignment afterwards.
        m_state = STATE_LOADING;
        Guard("load", () =>
        {
            UnityNetwork.Sdk.Banner.SetPosition(SimUnityBannerPosition.TopCenter);
            UnityNetwork.Sdk.Banner.Load(ID, m_loadOptions);
        });
        baseOnRequest();
        return true;
    }

    public override bool Loaded
    {
        get
        {
            if (!base.Loaded) return false;
            // Starts as false, so the unit counts as not ready if the guarded query ends without
            // giving an answer.
            var ready = false;
            Guard("isReady", () => ready = UnityNetwork.Sdk.IsReady(ID));
            return ready;
        }
    }

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        // When the base refuses the show, the SDK is not asked and the caller gets false.
        if (!base.show(host, listener)) return false;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner Show called");
        Guard("show", () => UnityNetwork.Sdk.Banner.Show(ID, m_options));
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close()
    {
        base.close();
        Guard("close", () => UnityNetwork.Sdk.Banner.Hide(true));
        return true;
    }

    private void OnUnityAdsDidError(string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, message);
        baseOnError(message);
    }

    private void OnUnityAdsReady()
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner On Ready");
        baseOnLoaded();
    }

    private void OnUnityAdsDidStart()
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner On Start");
        baseOnShowed();
    }

    private void OnUnityAdsDidFinish()
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner On Finish");
        baseOnFinish("AdverUnityBanner On Finish");
    }
}
