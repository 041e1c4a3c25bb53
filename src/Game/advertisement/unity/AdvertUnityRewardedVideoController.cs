/*
 * Sets up a Unity rewarded video whose completed show reports both a reward and a finish.
 */
using System.Text.Json.Nodes;

namespace Qorv.advertisement.Unity;

/// <summary>A "Unity" network rewarded-video placement: a finished show grants the reward, then finishes.</summary>
public class AdvertUnityRewardedVideoController : AdvertUnityFullScreenController
{
    public new const string TAG = "UnityRewardController adver";

    public AdvertUnityRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = TAG;
        Listen();
    }

    protected override void Finished()
    {
        // The reward goes first, so it is reported before the show is closed off. Failed and
        // skipped shows do not get here.
        RewardedShow();
        FinishedShow();
    }
}
