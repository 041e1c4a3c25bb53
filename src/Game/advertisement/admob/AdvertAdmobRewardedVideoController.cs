using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Admob;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.Admob;

/// <summary>An AdMob rewarded-video unit: one rewarded ad object per request.</summary>
public class AdvertAdmobRewardedVideoController : AdvertBaseController
{
    public new const string TAG = "AdmobRewaredController";

    protected internal SimAdmobRewardedAd? m_RewardedAd;

    public AdvertAdmobRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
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
            m_RewardedAd = new SimAdmobRewardedAd(ID);
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVAdAdmobRewardVideoController load with " + ID);
            m_RewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
            m_RewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
            m_RewardedAd.OnAdOpening += HandleRewardedAdOpening;
            m_RewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
            m_RewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
            m_RewardedAd.OnAdClosed += HandleRewardedAdClosed;
            m_RewardedAd.LoadAd(new SimAdmobAdRequest());
        });
        baseOnRequest();
        return true;
    }

    public override bool Loaded => base.Loaded && m_RewardedAd is not null && m_RewardedAd.IsLoaded();

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        var ad = m_RewardedAd;
        if (ad is not null) Guard("show", ad.Show);
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close() => base.close();

    private void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "RewardVideo onInteractionAdLoad");
        baseOnLoaded();
    }

    public void HandleRewardedAdFailedToLoad(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "RewardVideo onError message " + args.Message);
        baseOnError(args.Message);
    }

    private void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdShow");
        baseOnShowed();
    }

    public void HandleRewardedAdFailedToShow(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Rewardvideo onErrorShow message " + args.Message);
        baseOnError(args.Message);
    }

    public void HandleUserEarnedReward(object? sender, SimAdmobReward args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdReward");
        baseOnRewarded(args.ToString());
    }

    private void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClosed");
        baseOnFinish("AdClosed");
    }
}
