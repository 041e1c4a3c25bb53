/*
 * Decides when a placement's advert may show, and ties those rules to the start and end of levels.
 * levelStart notes the start time and number of a level and preloads the level-end placement;
 * levelSuccess and levelFailure report the result through LevelEnd and may then ask for the
 * advert. That request passes the lowest level, a countdown kept in preferences and a cooling time
 * kept in memory, before showOrLoadAdvertment shows the advert or starts loading it. The limits
 * come from configuration keys beginning with "advertparam", read once into a dictionary. Calls
 * into the mediation are wrapped so that an exception becomes a log line and a null or false
 * result.
 */
using System.Globalization;
using Qorv.advertisement;
using Spindle.Platform.Engine;

namespace Qorv;

public static partial class QORVManager
{
    /// <summary>
    /// Placement that levelStart preloads and LevelEnd shows; it is also part of the parameter and
    /// preference keys built by ParamKey.
    /// </summary>
    public const string AD_LEVELEND_INTERTISITIAL = "levelend_it";
    public const string ADVERTPARAM_PREFIX = "advertparam";
    public const string ADVERTPARAM_LL_SUFFIX = "lowerlevel";
    public const string ADVERTPARAM_LI_SUFFIX = "levelinterval";
    public const string ADVERTPARAM_LCT_SUFFIX = "levelcoolingtime";

    /// <summary>
    /// Null means not read yet; an empty dictionary means read, with no matching key.
    /// </summary>
    private static Dictionary<string, string>? m_advertParam;
    /// <summary>
    /// Clock ticks of the last show by placement. 0 marks a placement that was checked but not yet
    /// stamped, which reads as long since cooled.
    /// </summary>
    private static Dictionary<string, long>? m_advertCoolingTimeTable;
    /// <summary>
    /// Start time by level text, so a duration is found only when the end of the level names it
    /// with the same text as its start.
    /// </summary>
    private static Dictionary<string, DateTime>? m_levelTimeDic;
    /// <summary>
    /// Number given to the latest levelStart, used in place of a missing or negative level when a
    /// level ends or a rule is checked.
    /// </summary>
    private static int m_levelNum;

    private static string B(bool b) => b ? "True" : "False";

    /// <summary>
    /// Current time in ticks; when the platform clock throws, the system's local time stands in, so
    /// callers need no handling of their own.
    /// </summary>
    private static long NowTicks()
    {
        try { return QORVUtil.Platform.Clock.NowTicks; }
        catch { return DateTime.Now.Ticks; }
    }

    /// <summary>
    /// A destroyed or null object gives a null listener, and the load or show call still goes ahead
    /// with it.
    /// </summary>
    private static AdvertListener? ListenerOf(SceneObject? obj) =>
        SceneObject.Exists(obj) ? obj!.Find<AdvertListener>() : null;

    /// <summary>
    /// A null name, an exception and an unknown placement all end as null, so callers have one case
    /// to test. The exception gets an error line in addition to the debug line.
    /// </summary>
    private static AdvertPlacement? FindPlacement(string? name)
    {
        AdvertPlacement? placement = null;
        if (name is not null)
        {
            try { placement = QORVUtil.Mediation.Placement(m_adManager, name); }
            catch (Exception e) { QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "getPlacement " + name + " failed: " + e.Message); }
        }
        if (placement is null)
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "can not find placement name " + name);
        return placement;
    }

    /// <summary>
    /// Runs one call on a placement and turns an exception into false, so a failing mediation looks
    /// like an advert that is not ready. The first two arguments serve only the log line.
    /// </summary>
    private static bool Ask(string what, string? name, Func<bool> call)
    {
        try { return call(); }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, what + " " + name + " failed: " + e.Message);
            return false;
        }
    }

    public static bool isLoadAdvertment(string? placementname)
    {
        var placement = FindPlacement(placementname);
        if (placement is null) return false;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG,
            "isLoadAdvertment placement " + placementname + " return " + B(Ask("isLoaded", placementname, () => placement.isLoaded)));
        return Ask("isLoaded", placementname, () => placement.isLoaded);
    }

    public static bool loadAdvertment(string? placementname, SceneObject? obj)
    {
        var listener = ListenerOf(obj);
        var placement = FindPlacement(placementname);
        if (placement is null) return false;
        return Ask("load", placementname, () => placement.load(obj, listener));
    }

    public static bool showAdvertment(string? placementname, SceneObject? obj)
    {
        var listener = ListenerOf(obj);
        var placement = FindPlacement(placementname);
        if (placement is null) return false;
        return Ask("show", placementname, () => placement.show(obj, listener));
    }

    /// <summary>
    /// True only when the advert was loaded and its show call returned true. Otherwise the result
    /// is false, and if nothing was loaded a load has been started so that a later call can show
    /// it.
    /// </summary>
    public static bool showOrLoadAdvertment(string? placement, SceneObject? obj)
    {
        if (isLoadAdvertment(placement))
        {
            QORVReport.reportEvent(QORVReport.EVENTNAME_ADSHOW + "_" + placement + "_show", null);
            return showAdvertment(placement, obj);
        }
        QORVReport.reportEvent(QORVReport.EVENTNAME_ADSHOW + "_" + placement + "_load", null);
        loadAdvertment(placement, obj);
        return false;
    }

    public static bool loadAdvertmentIfNot(string? placement, SceneObject? obj)
    {
        if (isLoadAdvertment(placement)) return true;
        loadAdvertment(placement, obj);
        return false;
    }

    /// <summary>
    /// Takes the part before the first bar: "levelend_it|42" gives "levelend_it", text without a
    /// bar comes back whole, and "|42" gives an empty string.
    /// </summary>
    public static string? getPlacementByCallbackParam(string? param)
    {
        if (param is null) return null;
        var bar = param.IndexOf('|');
        return bar < 0 ? param : param[..bar];
    }

    private static void readAdvertParam()
    {
        // While the dictionary is set, later calls return here, so the rules keep the values of
        // the first read even if the configuration object is replaced.
        if (m_advertParam is not null) return;
        m_advertParam = new Dictionary<string, string>(StringComparer.Ordinal);
        if (m_gbcfgJson is null) return;
        foreach (var (key, node) in m_gbcfgJson)
        {
            if (!key.StartsWith(ADVERTPARAM_PREFIX, StringComparison.Ordinal)) continue;
            // A value without scalar text is kept as its JSON, and a JSON null may end as empty
            // text; getAdvertIntParam then logs such text and uses 0.
            m_advertParam[key] = QORVJson.ScalarText(node) ?? node?.ToJsonString() ?? "";
        }
    }

    /// <summary>
    /// The advert parameters the level rules use, as text, read without a log line and without reading them into the
    /// rules: those read at the first rule check, else those of the configuration in force now (which that check reads).
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> advertParamsInForce
    {
        get
        {
            // The list is a copy, so callers hold a snapshot and not the dictionary the rules use.
            if (m_advertParam is not null) return m_advertParam.ToList();
            if (m_gbcfgJson is null) return [];
            return m_gbcfgJson.Where(p => p.Key.StartsWith(ADVERTPARAM_PREFIX, StringComparison.Ordinal))
                .Select(p => new KeyValuePair<string, string>(p.Key, QORVJson.ScalarText(p.Value) ?? p.Value?.ToJsonString() ?? "")).ToList();
        }
    }

    /// <summary>
    /// An absent key gives 0 silently, while unreadable text gives 0 with an error line. " 12 " and
    /// "-3" parse; "1.5", "1,000" and "3000000000" (beyond int) do not. A 0 relaxes the rule: no
    /// lowest level for levels from 0 up, no waiting interval, no cooling time.
    /// </summary>
    private static int getAdvertIntParam(string key)
    {
        readAdvertParam();
        if (!m_advertParam!.TryGetValue(key, out var text)) return 0;
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "advert param " + key + " is not a decimal integer: " + text + "; 0 used");
        return 0;
    }

    /// <summary>
    /// For "levelend_it" and "levelinterval" the key is "advertparam_levelend_it_levelinterval".
    /// </summary>
    private static string ParamKey(string? placement, string suffix) => ADVERTPARAM_PREFIX + "_" + placement + "_" + suffix;

    private static int getAdvertParamLowestLevel(string? placement) => getAdvertIntParam(ParamKey(placement, ADVERTPARAM_LL_SUFFIX));
    private static int getAdvertParamLevelInterval(string? placement) => getAdvertIntParam(ParamKey(placement, ADVERTPARAM_LI_SUFFIX));
    private static int getAdvertParamLevelCoolingTime(string? placement) => getAdvertIntParam(ParamKey(placement, ADVERTPARAM_LCT_SUFFIX));

    private static bool ifAdvertShowCooled(string placement)
    {
        var c = getAdvertParamLevelCoolingTime(placement);
        // Returns before the table is touched, so a placement without a cooling time gets no entry
        // here and setAdvertShowCoolingTime then skips it.
        if (c <= 0)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "ifAdvertShowCooled not set return true " + placement);
            return true;
        }
        m_advertCoolingTimeTable ??= new Dictionary<string, long>(StringComparer.Ordinal);
        if (!m_advertCoolingTimeTable.TryGetValue(placement, out var stamp))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "ifAdvertShowCooled first check return true " + placement);
            // The entry is made here because setAdvertShowCoolingTime stamps only placements
            // already in the table.
            m_advertCoolingTimeTable[placement] = 0;
            return true;
        }
        // Whole seconds, rounded down, and compared strictly: with a cooling time of 30, an
        // elapsed 30.9 seconds counts as 30 and is refused, and 31 passes.
        var e = (NowTicks() - stamp) / TimeSpan.TicksPerSecond;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "ifAdvertShowCooled elapse " + e + " seconds coolingtime " + c);
        return e > c;
    }

    public static void setAdvertShowCoolingTime(string? placement)
    {
        if (placement is null) return;
        m_advertCoolingTimeTable ??= new Dictionary<string, long>(StringComparer.Ordinal);
        // Only placements that went through a cooling check are stamped.
        if (!m_advertCoolingTimeTable.ContainsKey(placement)) return;
        var now = NowTicks();
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "setAdvertShowCoolingTime " + now + " placement " + placement);
        m_advertCoolingTimeTable[placement] = now;
    }

    /// <summary>Shows the placement's advert when the level rules allow it (lowest level, interval, cooling time).</summary>
    public static bool showOrLoadAdvertmentByParam(string? placement, SceneObject? obj, int level)
    {
        if (placement is null) return false;
        var lowest = getAdvertParamLowestLevel(placement);
        var interval = getAdvertParamLevelInterval(placement);
        if (level < 0) level = m_levelNum;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "showOrLoadAdvertmentByParam advert param lowerlevel " + lowest + " levelinterval " + interval + " level " + level + " placement " + placement);
        // Leaves before the countdown is read, so levels below the lowest do not use it up.
        if (level < lowest) return false;

        // The parameter's configuration key doubles as the preference key of the countdown; the
        // preference holds the calls left, not the configured interval.
        var countdownKey = ParamKey(placement, ADVERTPARAM_LI_SUFFIX);
        var n = QORVUtil.getPreferenceInt(countdownKey) - 1;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "showOrLoadAdvertmentByParam interval is " + n);
        // With an interval of 3 stored after a show, the next two calls give 2 and 1 and are
        // refused; the third gives 0 and goes on to the cooling check.
        if (n > 0)
        {
            QORVUtil.setPreferenceInt(countdownKey, n);
            return false;
        }
        if (!ifAdvertShowCooled(placement))
        {
            // Storing 1 makes the next call count down to 0, so it tries again at once instead of
            // waiting a full interval.
            QORVUtil.setPreferenceInt(countdownKey, 1);
            return false;
        }
        if (showOrLoadAdvertment(placement, obj))
        {
            // The stamp and the full interval are set only after a successful show, so a failed
            // attempt costs no waiting.
            setAdvertShowCoolingTime(placement);
            QORVUtil.setPreferenceInt(countdownKey, interval);
            return true;
        }
        // Here n is 0 or less, so the next call gets past the countdown again, by which time the
        // load just started may have finished.
        QORVUtil.setPreferenceInt(countdownKey, n);
        return false;
    }

    /// <summary>
    /// Milliseconds since the level's latest start, as text: 90.5 seconds gives "90500". An unknown
    /// level gives "0". The start time stays in place, so a second call measures from the same
    /// start.
    /// </summary>
    private static string getLevelDuration(string? level)
    {
        if (level is null || m_levelTimeDic is null || !m_levelTimeDic.TryGetValue(level, out var start)) return "0";
        var ms = (long)(new DateTime(NowTicks()) - start).TotalMilliseconds;
        return ms.ToString(CultureInfo.InvariantCulture);
    }

    public static void levelStart(SceneObject? obj, string? level, int levelNum, string? user_level)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "levelstart level " + level);
        m_levelTimeDic ??= new Dictionary<string, DateTime>(StringComparer.Ordinal);
        if (level is not null) m_levelTimeDic[level] = new DateTime(NowTicks());
        m_levelNum = levelNum;
        // Loading at the start gives the advert the length of the level to arrive; one already
        // loaded is left alone.
        if (!isLoadAdvertment(AD_LEVELEND_INTERTISITIAL))
            loadAdvertment(AD_LEVELEND_INTERTISITIAL, obj);
        QORVReport.reportLevel(level, QORVReport.LEVEL_STATUS_ENTER, "0", user_level);
        QORVReport.reportEvent("level" + level + "_enter", null);
    }

    public static void levelSuccess(SceneObject? obj, string? level, int levelNum, string? duration, string? user_level, bool ifShowAd) =>
        LevelEnd(obj, level, levelNum, duration, user_level, ifShowAd, "levelsuccess", QORVReport.LEVEL_STATUS_WIN, "_success");

    public static void levelFailure(SceneObject? obj, string? level, int levelNum, string? duration, string? user_level, bool ifShowAd) =>
        LevelEnd(obj, level, levelNum, duration, user_level, ifShowAd, "levelfailure", QORVReport.LEVEL_STATUS_LOST, "_fail");

    private static void LevelEnd(SceneObject? obj, string? level, int levelNum, string? duration, string? user_level, bool ifShowAd,
        string line, string status, string eventSuffix)
    {
        // Either one missing replaces both, so the reported text and the number used by the rules
        // name the same level.
        if (level is null || levelNum < 0)
        {
            levelNum = m_levelNum;
            level = levelNum.ToString(CultureInfo.InvariantCulture);
        }
        // Must follow the replacement above, since the start time is looked up by the final level
        // text. A duration given by the caller is used as it is, even when empty.
        duration ??= getLevelDuration(level);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, line + " level " + level + " duration " + duration + " ifShowAd " + B(ifShowAd));
        QORVReport.reportLevel(level, status, duration, user_level);
        QORVReport.reportEvent("level" + level + eventSuffix, null);
        if (!ifShowAd) return;
        // "iner_arrive" counts level ends that asked for an advert, "iner_trigger" those where it
        // was shown; the gap between them is what the rules or a missing advert held back.
        QORVReport.reportEvent("iner_arrive", null);
        if (showOrLoadAdvertmentByParam(AD_LEVELEND_INTERTISITIAL, obj, levelNum))
            QORVReport.reportEvent("iner_trigger", null);
    }
}
