using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.TopOn;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.TopOn;

/// <summary>A TopOn banner unit; put on screen at the bottom as soon as it has loaded.</summary>
public class AdvertTopOnBannerController : AdvertTopOnController, ISimTopOnBannerListener
{
    public new const string TAG = "TopOnBannerController adver";

    public AdvertTopOnBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_TOPON;
        m_controllerName = TAG;
        // Done last, once type, source and name are set, because from here on the router can
        // deliver events to this object.
        TopOnListenerRouter.Register(this);
    }

    protected override void RequestAd()
    {
        var sdk = TopOnNetwork.Sdk;
        var extras = new Dictionary<string, object>
        {
            [SimTopOnBannerAd.KeyBannerSizeStruct] = new SimTopOnBannerSize(sdk.ScreenWidthPixels, 100, true),
        };
        sdk.BannerAd.loadBannerAd(ID, extras);
    }

    protected override string LoadLine => "QORVTopOnBannerController load with ";

    protected override void ShowAd() => TopOnNetwork.Sdk.BannerAd.showBannerAd(ID, SimTopOnBannerAd.PositionBottom);

    public override bool close()
    {
        base.close();
        // The banner lives in the network under its ID, so closing means asking the network to
        // remove it; the controller stays registered and can load again.
        Guard("close", () => TopOnNetwork.Sdk.BannerAd.cleanBannerAd(ID));
        return true;
    }

    public virtual void onAdLoad(string unitId)
    {
        baseOnLoaded();
        // Comes after baseOnLoaded so that the load is recorded before showing is tried; show
        // still stops without calling ShowAd if the base class refuses.
        show(LiveHost, m_listener);
    }

    public virtual void onAdLoadFail(string unitId, string code, string message)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Banner onAdFailed message ", message);
        baseOnError(message);
    }

    /// <summary>
    /// Only logs: an impression does not call baseOnShowed here.
    /// </summary>
    public virtual void onAdImpress(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onAdImpress :", unitId);

    public virtual void onAdClick(string unitId, SimTopOnCallbackInfo callbackInfo)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Banner HandleOnAdLeavingApplication message");
        baseOnClicked();
    }

    public virtual void onAdAutoRefresh(string unitId, SimTopOnCallbackInfo callbackInfo) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onAdAutoRefresh :", unitId);

    public virtual void onAdAutoRefreshFail(string unitId, string code, string message) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Developer callback onAdAutoRefreshFail : ", unitId, "--code:", code, "--msg:", message);

    public virtual void onAdClose(string unitId) => baseOnFinish("onAdClose");

    /// <summary>
    /// The close button and onAdClose both lead to baseOnFinish, and only the text tells them
    /// apart.
    /// </summary>
    public virtual void onAdCloseButtonTapped(string unitId, SimTopOnCallbackInfo callbackInfo) => baseOnFinish("onAdCloseButtonTapped");
}
