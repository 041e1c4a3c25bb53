/*
 * Supplies the rewarded-video part of the shared full-screen flow, with m_RewardedAd as the object
 * that RequestAd creates, AdLoaded questions and ShowAd displays. Beyond the load, open and close
 * events it listens for two more: a failure to show, which is reported as an error like a failed
 * load, and the earned reward, which is passed on separately from the close. A viewer who closes
 * without earning therefore produces a finish but no reward callback.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks.Admob;

namespace Qorv.advertisement.Admob;

/// <summary>An AdMob rewarded-video unit: one rewarded ad object per request.</summary>
public class AdvertAdmobRewardedVideoController : AdvertAdmobFullScreenController
{
    public new const string TAG = "AdmobRewaredController";

    /// <summary>
    /// Null until the first request, which makes AdLoaded false and ShowAd do nothing.
    /// AdmobNetwork.PeekReady reads this field directly.
    /// </summary>
    protected internal SimAdmobRewardedAd? m_RewardedAd;

    public AdvertAdmobRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = "ca-app-pub-3940256099942544/1033173712";
    }

    protected override void RequestAd()
    {
        // A new object is made for each request, and the handlers are attached to it alone, so
        // they must be subscribed again every time and before LoadAd.
        m_RewardedAd = new SimAdmobRewardedAd(AdmobNetwork.Sdk, ID);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVAdAdmobRewardVideoController load with ", ID);
        m_RewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        m_RewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        m_RewardedAd.OnAdOpening += HandleRewardedAdOpening;
        m_RewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        m_RewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        m_RewardedAd.OnAdClosed += HandleRewardedAdClosed;
        m_RewardedAd.LoadAd(new SimAdmobAdRequest());
    }

    protected override bool AdLoaded => m_RewardedAd is not null && m_RewardedAd.IsLoaded();

    protected override void ShowAd() => m_RewardedAd?.Show();

    private void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "RewardVideo onInteractionAdLoad");
        baseOnLoaded();
    }

    public void HandleRewardedAdFailedToLoad(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "RewardVideo onError message ", args.Message);
        baseOnError(args.Message);
    }

    private void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdShow");
        baseOnShowed();
    }

    /// <summary>
    /// Ends in the same baseOnError as a failed load; only the log line tells the two cases apart.
    /// </summary>
    public void HandleRewardedAdFailedToShow(object? sender, SimAdmobErrorEventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Rewardvideo onErrorShow message ", args.Message);
        baseOnError(args.Message);
    }

    public void HandleUserEarnedReward(object? sender, SimAdmobReward args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdReward");
        // The reward reaches the base class as text, in the form that SimAdmobReward.ToString
        // gives it.
        baseOnRewarded(args.ToString());
    }

    private void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClosed");
        baseOnFinish("AdClosed");
    }
}
