/*
 * Turns one banner unit's load, show and close calls into work on a network banner view, and the
 * view's events into the base class's callbacks. load builds and subscribes a new view and then
 * requests an ad; the result comes back later through the handlers, which call baseOnLoaded,
 * baseOnError and the like. show adds no call to the view, because the network puts the banner up
 * by itself. m_state keeps a second load from replacing a view whose request is still out.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Admob;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.Admob;

/// <summary>An AdMob banner unit: a bottom banner view, shown by the network once it has loaded.</summary>
public class AdvertAdmobBannerController : AdvertBaseController
{
    public new const string TAG = "AdmobBannerController";

    /// <summary>
    /// Null until the first load and again after close; in between it holds the view of the latest
    /// request.
    /// </summary>
    protected internal SimAdmobBannerView? m_BannerAd;

    public AdvertAdmobBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = "ca-app-pub-3940256099942544/6300978111";
    }

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        // Runs even when a request is already out, so the base class sees the new host and
        // listener before the early return.
        base.load(host, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        Guard("load", () =>
        {
            var size = SimAdmobAdSize.Banner;
            // Each request gets a fresh view, so the previous one is destroyed first; otherwise
            // its banner would be left with no field pointing to it.
            m_BannerAd?.Destroy();
            m_BannerAd = new SimAdmobBannerView(AdmobNetwork.Sdk, ID, size, SimAdmobAdPosition.Bottom);
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVAdAdmobBannerController show with ", ID);
            // The handlers are attached before LoadAd, so a result raised during that call is not
            // missed.
            m_BannerAd.OnAdLoaded += HandleOnAdLoaded;
            m_BannerAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            m_BannerAd.OnAdOpening += HandleOnAdOpened;
            m_BannerAd.OnAdClosed += HandleOnAdClosed;
            m_BannerAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
            m_BannerAd.LoadAd(new SimAdmobAdRequest());
        });
        baseOnRequest();
        return true;
    }

    public override bool Loaded => base.Loaded;

    public override bool show(SceneObject? host, AdvertControllerListener? listener) => base.show(host, listener);

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close()
    {
        base.close();
        if (m_BannerAd is not null)
        {
            Guard("close", m_BannerAd.Destroy);
            // Dropping the reference keeps the next load from destroying the same view twice.
            m_BannerAd = null;
        }
        return true;
    }

    private void HandleOnAdLoaded(object? sender, EventArgs args) => baseOnLoaded();

    private void HandleOnAdFailedToLoad(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Banner onAdFailed message ", "errcode ", args.Message);
        baseOnError("errcode " + args.Message);
    }

    private void HandleOnAdOpened(object? sender, EventArgs args) => baseOnShowed();

    /// <summary>
    /// The finish text is whatever args.ToString() gives; a plain EventArgs yields its type name.
    /// </summary>
    private void HandleOnAdClosed(object? sender, EventArgs args) => baseOnFinish(args.ToString());

    private void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Banner HandleOnAdLeavingApplication message");
        baseOnClicked();
    }
}
