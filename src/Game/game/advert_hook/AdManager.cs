using Qorv;
using Qorv.advertisement;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>
/// The game's advert hook: starts the SDK, preloads the level-end interstitial and asks for it when a level is
/// completed. Receives the placement's events as its listener and only logs them. Survives scene loads.
/// </summary>
public class AdManager : Behaviour, AdvertListener
{
    public const string TAG = "AdsControl adver";
    public const string AD_PLACENAME_INTERSITITAL = "levelend_it";
    public const string AD_PLACENAME_REWARDHINT = "gethint_rv";

    /// <summary>The hook created last.</summary>
    public static AdManager? instance;

    public override void OnCreated()
    {
        Runtime.KeepAcrossScenes(Object);
        QORVManager.init();
        instance = this;
    }

    public override void OnStart() => QORVManager.loadAdvertmentIfNot(AD_PLACENAME_INTERSITITAL, Object);

    /// <summary>Shows the level-end interstitial when one is loaded, otherwise starts loading it.</summary>
    public virtual void ShowUnityAd() => QORVManager.showOrLoadAdvertment(AD_PLACENAME_INTERSITITAL, Object);

    public void onAdLoaded(int type, string position) => Log("onAdLoaded");
    public void onAdShowed(int type, string position) => Log("onAdShowed");
    public void onAdClicked(int type, string position) => Log("onAdClicked");
    public void onAdRewarded(int type, string position) => Log("onAdRewarded");
    public void onAdError(int type, string position, string error) => Log("onAdError " + error);
    public void onAdFinished(int type, string position) => Log("onAdFinished");

    private static void Log(string message) => QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, message);
}
