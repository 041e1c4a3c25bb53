using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Admob;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.Admob;

/// <summary>An AdMob interstitial unit: one ad object per request, shown when it reports loaded.</summary>
public class AdvertAdmobInterstitialController : AdvertBaseController
{
    public new const string TAG = "AdmobIntersController";

    protected internal SimAdmobInterstitialAd? m_InterstitialAd;

    public AdvertAdmobInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_INTERSTITIAL;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = "ca-app-pub-3940256099942544/1033173712";
    }

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        Guard("load", () =>
        {
            m_InterstitialAd?.Destroy();
            m_InterstitialAd = new SimAdmobInterstitialAd(ID);
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVAdAdmobInterstitialController load with " + ID);
            m_InterstitialAd.OnAdLoaded += HandleOnAdLoaded;
            m_InterstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            m_InterstitialAd.OnAdOpening += HandleOnAdOpened;
            m_InterstitialAd.OnAdClosed += HandleOnAdClosed;
            m_InterstitialAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
            m_InterstitialAd.LoadAd(new SimAdmobAdRequest());
        });
        baseOnRequest();
        return true;
    }

    public override bool Loaded => base.Loaded && m_InterstitialAd is not null && m_InterstitialAd.IsLoaded();

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        var ad = m_InterstitialAd;
        if (ad is not null) Guard("show", ad.Show);
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close() => base.close();

    private void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onInteractionAdLoad");
        baseOnLoaded();
    }

    private void HandleOnAdFailedToLoad(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Interstitial onError message " + args.Message);
        baseOnError(args.Message);
    }

    private void HandleOnAdOpened(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdShow");
        baseOnShowed();
    }

    private void HandleOnAdClosed(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdClosed");
        baseOnFinish("AdClosed");
    }

    private void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdLeftApplication");
        baseOnClicked();
    }
}
