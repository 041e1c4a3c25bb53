/*
 * Keeps the bookkeeping that ad units share, whatever network they belong to. Callers go through
 * load, show or loadAndShow; a derived class talks to its network and calls the matching baseOn
 * method for each answer, which updates the state, tells observers and the listener, and sends a
 * report. The age of the loaded ad and its number of shows decide when a new one is fetched,
 * except for splash and banner types. Exceptions from listeners and reports are caught and logged,
 * so they do not interrupt that sequence.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.Engine;

namespace Qorv.advertisement;

/// <summary>
/// One ad unit of one network: its settings, state and counters, the cache lifetime and show limit,
/// the pending load-and-show, and the handlers that report each network event and tell the placement.
/// </summary>
public abstract class AdvertBaseController
{
    public const string TAG = "AdvertBaseController";
    public const string EVENT_TAG_ADID = "ad-id";
    public const string EVENT_TAG_NAME = "event-name";
    public const string EVENT_TAG_VALUE = "event-value";
    public const string CFG_TAG_ADID = "adid";
    public const string CFG_TAG_ADLOADSECOND = "loadSecond";
    public const string CFG_TAG_ADSHOWTIMES = "showTimes";
    public const int STATE_IDLE = 0;
    public const int STATE_LOADING = 1;
    public const int STATE_LOADED = 2;
    public const int STATE_ERROR = -1;

    protected internal string m_controllerName = "";
    protected internal JsonObject m_cfgObj;
    protected internal SceneObject? m_host;
    protected internal string? m_appName;
    protected internal string? m_appDesc;
    protected internal int m_type;
    protected internal string m_source = "";
    protected internal string? m_id;
    protected internal string? m_testid;
    /// <summary>
    /// Shows allowed per loaded ad; below 1 there is no limit.
    /// </summary>
    protected internal int m_validShowTimes;
    /// <summary>
    /// Lifetime of a loaded ad; below 1 it does not expire.
    /// </summary>
    protected internal int m_validLoadSeconds;
    protected internal bool m_ifDebug;
    protected internal AdvertControllerListener? m_listener;
    /// <summary>
    /// Set by loadAndShow so that baseOnLoaded shows the ad as soon as it arrives; cleared once the
    /// ad is shown, fails or finishes.
    /// </summary>
    protected internal bool m_ifLoadAndShow;
    protected internal long m_loadDate;
    protected internal int m_showTimes;
    protected internal int m_state = STATE_IDLE;

    /// <summary>Reads "adid", "loadSecond" and "showTimes"; a missing or malformed integer throws <see cref="AdvertConfigException"/>.</summary>
    protected AdvertBaseController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
    {
        // The type, source, controller name and test id are not read from the configuration here,
        // so they keep their defaults until other code sets them.
        m_cfgObj = cfgObj;
        m_appName = appName;
        m_appDesc = appDesc;
        m_id = AdvertJson.Text(cfgObj, CFG_TAG_ADID);
        m_validLoadSeconds = AdvertJson.RequiredInt(cfgObj, CFG_TAG_ADLOADSECOND);
        m_validShowTimes = AdvertJson.RequiredInt(cfgObj, CFG_TAG_ADSHOWTIMES);
        m_ifDebug = ifDebug;
    }

    /// <summary>
    /// The test id stands in only in debug mode and only when one has been set; otherwise the
    /// configured id is used, which may be null.
    /// </summary>
    protected internal virtual string? ID => m_ifDebug && m_testid is not null ? m_testid : m_id;

    private string EventTagName
    {
        get
        {
            // made again only when the source or the type changed since
            if (_eventTag is null || !ReferenceEquals(_eventTagSource, m_source) || _eventTagType != m_type)
            {
                _eventTag = m_source + "-" + AdvertManager.getAdTtypeString(m_type);
                _eventTagSource = m_source;
                _eventTagType = m_type;
            }
            return _eventTag;
        }
    }

    private string? _eventTag;
    private string? _eventTagSource;
    private int _eventTagType;
    /// <summary>The parameters of the last report, cleared and filled again by the next (the report keeps none of them).</summary>
    private OrderedDictionary<string, string?>? _reportParams;

    internal int State => m_state;

    /// <summary><see cref="m_state"/> as decimal text (kept for each state, so a log line needs no new string).</summary>
    protected string StateText => m_state switch
    {
        STATE_IDLE => "0",
        STATE_LOADING => "1",
        STATE_LOADED => "2",
        STATE_ERROR => "-1",
        _ => m_state.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
    internal int ShowTimes => m_showTimes;
    internal bool PendingLoadAndShow => m_ifLoadAndShow;
    internal SceneObject? Host => m_host;
    internal string? UnitId => ID;

    /// <summary>The base freshness test without its log line and without the reload on expiry (for observers).</summary>
    internal bool PeekFresh(long nowTicks) =>
        m_type == AdvertManager.ADTYPE_SPLASH || m_type == AdvertManager.ADTYPE_BANNER
        || m_validLoadSeconds < 1 || (nowTicks - m_loadDate) / 1000 <= m_validLoadSeconds;

    /// <summary>The loaded ad has served the shows it may; the unit is (or will be) fetching a new one.</summary>
    internal bool ShowLimitReached =>
        m_type != AdvertManager.ADTYPE_SPLASH && m_type != AdvertManager.ADTYPE_BANNER
        && m_validShowTimes >= 1 && m_showTimes >= m_validShowTimes;

    private void Observe(AdvertUnitEvent what, string? detail = null)
    {
        if (AdvertObservation.Watching) Tell(what, detail);
    }

    // apart from Observe: the closure over the arguments is made only when someone watches
    private void Tell(AdvertUnitEvent what, string? detail) => AdvertObservation.Tell(o => o.UnitEvent(this, what, detail));

    private void Log(int level, string suffix) =>
        QORVUtil.QORVLog(level, TAG, m_controllerName, " ID ", ID, " source ", m_source, suffix);

    private void Log(int level, string suffix, string? detail) =>
        QORVUtil.QORVLog(level, TAG, m_controllerName, " ID ", ID, " source ", m_source, suffix, detail);

    private static SceneObject? Present(SceneObject? host) => SceneObject.Exists(host) ? host : null;

    /// <summary>
    /// A missing or destroyed host, or a null listener, leaves the stored one in place, so later
    /// calls may pass null and go on using what an earlier call supplied.
    /// </summary>
    private void Keep(SceneObject? host, AdvertControllerListener? listener)
    {
        if (Present(host) is { } h) m_host = h;
        if (listener is not null) m_listener = listener;
    }

    /// <summary>The host to hand on, absent when its object is gone.</summary>
    protected SceneObject? LiveHost => Present(m_host);

    /// <summary>
    /// The base only remembers the host and listener and answers true; requesting an ad from the
    /// network is left to an override.
    /// </summary>
    public virtual bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " load called");
        Keep(host, listener);
        return true;
    }

    /// <summary>
    /// Reading this can have an effect: an expired ad is logged and a new load is started before
    /// false is returned. The base judges by type and age and does not look at m_state. PeekFresh
    /// repeats the same test without the effect, so the two must be kept in step.
    /// </summary>
    public virtual bool Loaded
    {
        get
        {
            Log(QORVUtil.LOG_TYPE_DEBUG, " isload called");
            if (m_type == AdvertManager.ADTYPE_SPLASH || m_type == AdvertManager.ADTYPE_BANNER) return true;
            if (m_validLoadSeconds < 1) return true;
            // Integer division drops the remainder, and the limit itself still counts as fresh.
            // With a limit of 30, a difference of 30999 gives 30 and passes, while 31000 gives 31
            // and expires.
            var age = (NowTicks() - m_loadDate) / 1000;
            if (age <= m_validLoadSeconds) return true;
            Log(QORVUtil.LOG_TYPE_ERROR, " CacheTime touch, reload");
            load(LiveHost, m_listener);
            return false;
        }
    }

    public virtual bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " show called");
        Keep(host, listener);
        return Loaded;
    }

    public virtual bool loadAndShow(SceneObject? host, AdvertControllerListener? listener)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " loadandshow called");
        Keep(host, listener);
        // Set before Loaded is read or load is called, because a network may answer during the
        // call and baseOnLoaded must already find the request pending.
        m_ifLoadAndShow = true;
        return Loaded ? show(host, listener) : load(host, listener);
    }

    public virtual bool close()
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " close called");
        m_host = null;
        return true;
    }

    /// <summary>
    /// Compares the configured id, not the test id that ID may return, so the result is the same in
    /// debug mode. This overloads object.Equals without overriding it, so callers that hold plain
    /// objects still compare by reference.
    /// </summary>
    public virtual bool Equals(AdvertBaseController? controller) =>
        controller is not null && controller.m_type == m_type && controller.m_source == m_source && controller.m_id == m_id;

    protected bool ifLoadAndShow() => m_ifLoadAndShow;

    protected void baseOnRequest()
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnRequest");
        Observe(AdvertUnitEvent.Request);
        Report("request", null);
    }

    protected void baseOnLoaded()
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnLoaded ");
        // The load time, counter and state are renewed before anyone is told, so a listener that
        // queries the unit from its callback sees the new ad. The pending show comes last, after
        // the listener and the report have had the load event.
        m_loadDate = NowTicks();
        m_showTimes = 0;
        m_state = STATE_LOADED;
        Observe(AdvertUnitEvent.Ready);
        Notify(static (l, c, _) => l.onAdLoaded(c));
        Report("onAdReady", null);
        if (m_ifLoadAndShow) show(LiveHost, m_listener);
    }

    protected void baseOnShowed()
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnShowed ");
        // Must be cleared before the reload below; otherwise baseOnLoaded would find it still set
        // and show the replacement ad without being asked.
        m_ifLoadAndShow = false;
        m_showTimes++;
        Observe(AdvertUnitEvent.Showed);
        Notify(static (l, c, _) => l.onAdShowed(c));
        Report("onAdShow", null);
        // The same condition as ShowLimitReached. With a limit of 1 the first show already starts
        // the next load; with 3 it is the third. Splash and banner types do not reload here.
        if (m_type != AdvertManager.ADTYPE_SPLASH && m_type != AdvertManager.ADTYPE_BANNER
            && m_validShowTimes >= 1 && m_showTimes >= m_validShowTimes)
        {
            Log(QORVUtil.LOG_TYPE_DEBUG, " showDate touch, reload");
            load(LiveHost, m_listener);
        }
    }

    protected void baseOnClicked()
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnClicked ");
        Observe(AdvertUnitEvent.Clicked);
        Notify(static (l, c, _) => l.onAdClicked(c));
        Report("onAdClick", null);
    }

    protected void baseOnRewarded(string? message)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnRewarded ");
        Observe(AdvertUnitEvent.Rewarded, message);
        Notify(static (l, c, t) => l.onAdRewarded(c, t), message);
        Report("onAdRewarded", null);
    }

    protected void baseOnError(string? error)
    {
        Log(QORVUtil.LOG_TYPE_ERROR, " baseOnError ", error ?? "");
        m_state = STATE_ERROR;
        Observe(AdvertUnitEvent.Error, error);
        // The listener runs while the host and the pending flag are still in place. Notify
        // swallows its exceptions, so the clean-up and the report below still happen.
        Notify(static (l, c, t) => l.onAdError(c, t), error);
        m_ifLoadAndShow = false;
        m_host = null;
        Report("onAdFailed", error);
    }

    protected void baseOnFinish(string? info)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnFinish ", info ?? "");
        Observe(AdvertUnitEvent.Closed, info);
        Notify(static (l, c, _) => l.onAdFinish(c));
        m_ifLoadAndShow = false;
        // Only the host is released; the listener is kept, so events of a later load can still
        // reach it.
        m_host = null;
        Report("onAdClosed", info);
    }

    protected void baseOnDislike(string? info)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " baseOnDislike ", info ?? "");
        // Null info means the ad is not treated as closed: the listener hears nothing and the host
        // is kept. The report goes out either way.
        if (info is not null)
        {
            Notify(static (l, c, _) => l.onAdFinish(c));
            m_host = null;
        }
        Report("onSelected dislike", info);
    }

    /// <summary>
    /// The controller and text are passed as arguments so that callers can use static lambdas,
    /// which capture nothing and need no new object per event.
    /// </summary>
    private void Notify(Action<AdvertControllerListener, AdvertBaseController, string?> call, string? text = null)
    {
        var listener = m_listener;
        if (listener is null) return;
        try { call(listener, this, text); }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, m_controllerName, " listener failed: ", e.GetType().Name, ": ", e.Message);
        }
    }

    private void Report(string eventName, string? value)
    {
        // a report made while this one is on its way gets a dictionary of its own
        var param = _reportParams ?? new OrderedDictionary<string, string?>(3);
        // While the dictionary is in use the field stays null, which is how a nested report knows
        // to create its own. The finally block puts it back even when reporting throws, ready for
        // the next event.
        _reportParams = null;
        param.Clear();
        param[EVENT_TAG_ADID] = ID;
        param[EVENT_TAG_NAME] = eventName;
        if (value is not null) param[EVENT_TAG_VALUE] = value;
        try { QORVReport.reportEvent(EventTagName, param); }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, m_controllerName, " report failed: ", e.Message);
        }
        finally
        {
            _reportParams = param;
        }
    }

    /// <summary>Guards a network call so that a failing stand-in never reaches the caller.</summary>
    protected void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { GuardFailed(what, e); }
    }

    /// <summary>As <see cref="Guard(string, Action)"/>, for a call made on this controller (a static lambda makes no object).</summary>
    protected void Guard<T>(string what, Action<T> call) where T : AdvertBaseController
    {
        // The cast sits inside the try, so a T that does not match this controller is logged like
        // any other failure and is not thrown at the caller.
        try { call((T)this); }
        catch (Exception e) { GuardFailed(what, e); }
    }

    /// <summary>A guarded question: false when the stand-in failed.</summary>
    protected bool Guard<T>(string what, Func<T, bool> ask) where T : AdvertBaseController
    {
        try { return ask((T)this); }
        catch (Exception e)
        {
            GuardFailed(what, e);
            return false;
        }
    }

    private void GuardFailed(string what, Exception e) =>
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, m_controllerName + " " + what + " failed: " + e.GetType().Name + ": " + e.Message);

    internal static long NowTicks()
    {
        try { return QORVUtil.Platform.Clock.NowTicks; }
        catch (InvalidOperationException) { return DateTime.Now.Ticks; }
    }
}
