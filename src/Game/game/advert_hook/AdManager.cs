using System.Globalization;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>
/// The game's advert hook: starts the SDK, preloads the level-end interstitial and the rewarded video, asks for the
/// interstitial when a level is completed and shows the rewarded video when the player asks to continue after a death.
/// Receives the placements' events as their listener: it logs each, and tells the one who asked for the rewarded video
/// whether it was watched to its reward. Survives scene loads.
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
        LoadRewarded();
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

    // the rewarded show under way: who hears its end, whether it opened and whether it rewarded
    private Action<bool>? _rewardedEnded;
    private bool _rewardEarned;

    /// <summary>True when the rewarded video placement holds a loaded advert.</summary>
    public virtual bool IsRewardedLoaded() => QORVManager.isLoadAdvertment(AD_PLACENAME_REWARDHINT);

    /// <summary>Starts loading the rewarded video unless it holds a loaded advert.</summary>
    public virtual void LoadRewarded() => QORVManager.loadAdvertmentIfNot(AD_PLACENAME_REWARDHINT, Object);

    /// <summary>True while a rewarded show asked for has not ended.</summary>
    public bool RewardedShowing => _rewardedEnded is not null;

    /// <summary>
    /// Shows the rewarded video when one is loaded (the SDK reports "ADSHOW_gethint_rv_show"), otherwise starts loading
    /// one ("ADSHOW_gethint_rv_load") and answers false. <paramref name="ended"/> hears once, when the advert closes,
    /// whether it was watched to its reward. The mediation passes no error on to its listener, so a show that fails
    /// before it opens is never heard of: whoever asked gives up after a while with <see cref="CancelRewarded"/>.
    /// One show at a time.
    /// </summary>
    public virtual bool ShowRewarded(Action<bool> ended)
    {
        if (_rewardedEnded is not null) return false;
        _rewardedEnded = ended;
        RewardedOpened = _rewardEarned = false;
        if (QORVManager.showOrLoadAdvertment(AD_PLACENAME_REWARDHINT, Object)) return true;
        _rewardedEnded = null;
        return false;
    }

    /// <summary>True once the rewarded video asked for has opened.</summary>
    public bool RewardedOpened { get; private set; }

    /// <summary>Forgets the rewarded show asked for; its end, should it still come, rewards no one.</summary>
    public void CancelRewarded() => _rewardedEnded = null;

    private void EndRewarded()
    {
        var ended = _rewardedEnded;
        _rewardedEnded = null;
        ended?.Invoke(_rewardEarned);
    }

    private static bool IsRewarded(string position) => position == AD_PLACENAME_REWARDHINT;

    public void onAdLoaded(int type, string position) => Log("onAdLoaded");

    public void onAdShowed(int type, string position)
    {
        Log("onAdShowed");
        if (IsRewarded(position) && _rewardedEnded is not null) RewardedOpened = true;
    }

    public void onAdClicked(int type, string position) => Log("onAdClicked");

    public void onAdRewarded(int type, string position)
    {
        Log("onAdRewarded");
        if (IsRewarded(position) && _rewardedEnded is not null) _rewardEarned = true;
    }

    public void onAdError(int type, string position, string error) => Log("onAdError " + error);

    public void onAdFinished(int type, string position)
    {
        Log("onAdFinished");
        if (IsRewarded(position)) EndRewarded();
    }

    private static void Log(string message) => QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, message);
}
