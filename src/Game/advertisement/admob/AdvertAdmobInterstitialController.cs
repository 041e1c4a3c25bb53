/*
 * Supplies the interstitial part of the shared full-screen flow: the inherited load calls
 * RequestAd, Loaded consults AdLoaded, and show calls ShowAd. All three work on the one ad object
 * in m_InterstitialAd, which RequestAd replaces on each request. The object's events return
 * through private handlers that log and then call the matching base callback, so the rest of the
 * mediation deals only with the base class.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Admob;

namespace Qorv.advertisement.Admob;

/// <summary>An AdMob interstitial unit: one ad object per request, shown when it reports loaded.</summary>
public class AdvertAdmobInterstitialController : AdvertAdmobFullScreenController
{
    public new const string TAG = "AdmobIntersController";

    /// <summary>
    /// Null until the first RequestAd. AdmobNetwork.PeekReady also reads it to test readiness
    /// without going through Loaded.
    /// </summary>
    protected internal SimAdmobInterstitialAd? m_InterstitialAd;

    public AdvertAdmobInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_INTERSTITIAL;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = "ca-app-pub-3940256099942544/1033173712";
    }

    protected override void RequestAd()
    {
        // The previous ad object is released before the field is overwritten, since no other
        // reference to it is kept here.
        m_InterstitialAd?.Destroy();
        m_InterstitialAd = new SimAdmobInterstitialAd(AdmobNetwork.Sdk, ID);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVAdAdmobInterstitialController load with ", ID);
        // Subscribing comes before LoadAd so that an answer raised inside that call still reaches
        // the handlers.
        m_InterstitialAd.OnAdLoaded += HandleOnAdLoaded;
        m_InterstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        m_InterstitialAd.OnAdOpening += HandleOnAdOpened;
        m_InterstitialAd.OnAdClosed += HandleOnAdClosed;
        m_InterstitialAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        m_InterstitialAd.LoadAd(new SimAdmobAdRequest());
    }

    /// <summary>
    /// Asks the ad object itself, so readiness can end on the network's side even while the base
    /// state still says loaded; before any request the answer is false.
    /// </summary>
    protected override bool AdLoaded => m_InterstitialAd is not null && m_InterstitialAd.IsLoaded();

    protected override void ShowAd() => m_InterstitialAd?.Show();

    private void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onInteractionAdLoad");
        baseOnLoaded();
    }

    private void HandleOnAdFailedToLoad(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Interstitial onError message ", args.Message);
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

    /// <summary>
    /// Leaving the application is taken as the click signal, as no separate click event is
    /// subscribed.
    /// </summary>
    private void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdLeftApplication");
        baseOnClicked();
    }
}
