using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.AdNetworks.TopOn;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.TopOn;

/// <summary>A TopOn banner unit; put on screen at the bottom as soon as it has loaded.</summary>
public class AdvertTopOnBannerController : AdvertBaseController, ISimTopOnBannerListener
{
    public new const string TAG = "TopOnBannerController adver";

    /// <summary>Current screen width in pixels for the banner's size extras.</summary>
    public static int ScreenWidthPixels
    {
        get => AdSandbox.ScreenWidthPixels;
        set => AdSandbox.ScreenWidthPixels = value;
    }

    public AdvertTopOnBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_TOPON;
        m_controllerName = TAG;
        TopOnListenerRouter.Register(this);
    }

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        var extras = new Dictionary<string, object>
        {
            [SimTopOnBannerAd.KeyBannerSizeStruct] = new SimTopOnBannerSize(ScreenWidthPixels, 100, true),
        };
        Guard("load", () => SimTopOnBannerAd.loadBannerAd(ID, extras));
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVTopOnBannerController load with " + ID);
        baseOnRequest();
        return true;
    }

    public override bool Loaded => base.Loaded && m_state > STATE_LOADING;

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        Guard("show", () => SimTopOnBannerAd.showBannerAd(ID, SimTopOnBannerAd.PositionBottom));
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close()
    {
        base.close();
        Guard("close", () => SimTopOnBannerAd.cleanBannerAd(ID));
        return true;
    }

    public virtual void onAdLoad(string unitId)
    {
        baseOnLoaded();
        show(LiveHost, m_listener);
    }

    public virtual void onAdLoadFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Banner onAdFailed message " + message);
        baseOnError(message);
    }

    public virtual void onAdImpress(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onAdImpress :" + unitId);

    public virtual void onAdClick(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Banner HandleOnAdLeavingApplication message");
        baseOnClicked();
    }

    public virtual void onAdAutoRefresh(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onAdAutoRefresh :" + unitId);

    public virtual void onAdAutoRefreshFail(string unitId, string code, string message) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Developer callback onAdAutoRefreshFail : " + unitId + "--code:" + code + "--msg:" + message);

    public virtual void onAdClose(string unitId) => baseOnFinish("onAdClose");

    public virtual void onAdCloseButtonTapped(string unitId, SimTopOnCallbackInfo callbackInfo) => baseOnFinish("onAdCloseButtonTapped");
}
