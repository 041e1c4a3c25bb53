using System.Globalization;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>
/// The game's advert hook: starts the SDK, preloads the level-end interstitial and asks for it when a level is
/// completed. Receives the placement's events as its listener and only logs them. Survives scene loads.
/// With <see cref="useLevelRules"/> (a build setting) it reports each tower level's start, success and failure to the
/// SDK's level operations instead, and the level rules of the configuration decide whether the advert shows.
/// </summary>
public class AdManager : Behaviour, AdvertListener, ILevelEventListener
{
    public const string TAG = "AdsControl adver";
    public const string AD_PLACENAME_INTERSITITAL = "levelend_it";
    public const string AD_PLACENAME_REWARDHINT = "gethint_rv";

    /// <summary>The hook created last.</summary>
    public static AdManager? instance;

    /// <summary>
    /// Off (the default), a completion asks for the level-end advert directly. On, the first tap of a level is its
    /// <c>levelStart</c>, a death its <c>levelFailure</c> and a completion its <c>levelSuccess</c> with the advert asked
    /// for, so the lowest level, interval and cooling time of "levelend_it" apply.
    /// </summary>
    public bool useLevelRules;

    public override void OnCreated()
    {
        Runtime.KeepAcrossScenes(Object);
        QORVManager.init();
        instance = this;
    }

    public override void OnStart()
    {
        QORVManager.loadAdvertmentIfNot(AD_PLACENAME_INTERSITITAL, Object);
        if (useLevelRules) LevelEvents.Of(Runtime).Subscribe(this);
    }

    public override void OnDestroyed() => LevelEvents.Of(Runtime).Unsubscribe(this);

    /// <summary>
    /// Shows the level-end interstitial when one is loaded, otherwise starts loading it; with the level rules, reports
    /// the level's success and lets the rules decide.
    /// </summary>
    public virtual void ShowUnityAd()
    {
        if (useLevelRules && PlayedLevel(out var level, out int number))
            QORVManager.levelSuccess(Object, level, number, null, level, true);
        else QORVManager.showOrLoadAdvertment(AD_PLACENAME_INTERSITITAL, Object);
    }

    public void OnPlayStarted(in PlayStart e)
    {
        if (e.Mode == PlayMode.Tower && PlayedLevel(out var level, out int number)) QORVManager.levelStart(Object, level, number, level);
    }

    public void OnDeath(in BallDeath e)
    {
        if (PlayedLevel(out var level, out int number)) QORVManager.levelFailure(Object, level, number, null, level, false);
    }

    /// <summary>The level being played: the active scene, when it is named by a level number.</summary>
    private bool PlayedLevel(out string level, out int number)
    {
        level = Runtime.ActiveSceneName;
        return int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    public void onAdLoaded(int type, string position) => Log("onAdLoaded");
    public void onAdShowed(int type, string position) => Log("onAdShowed");
    public void onAdClicked(int type, string position) => Log("onAdClicked");
    public void onAdRewarded(int type, string position) => Log("onAdRewarded");
    public void onAdError(int type, string position, string error) => Log("onAdError " + error);
    public void onAdFinished(int type, string position) => Log("onAdFinished");

    private static void Log(string message) => QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, message);
}
