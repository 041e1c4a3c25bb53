/*
 * Drives the ad units of one placement: units are appended from configuration objects, loaded
 * together, and shown one at a time. A show picks a start index by show type, then walks round the
 * list until a unit reads loaded. The placement passes itself to its units as their listener and
 * relays what they report, except errors, to one stored listener under its own type and position.
 * Loading and showing share two gates, the show switch and the launch count, and both need units
 * added beforehand. The last chosen index is held in memory and, for rotation, also in a
 * preference keyed by position.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.Engine;

namespace Qorv.advertisement;

/// <summary>A named placement holding an ordered list of ad units (vendor controllers).</summary>
public class AdvertPlacement : AdvertControllerListener
{
    public const string TAG = "AdvertPlacement adver";
    /// <summary>
    /// The fallback: a show type that is neither rotate nor random also starts at index 0, so list
    /// order is the priority.
    /// </summary>
    public const int SHOWTYPE_PRIORITY = 0;
    public const int SHOWTYPE_ROTATE = 1;
    public const int SHOWTYPE_RANDOM = 2;

    protected internal int m_type;
    protected internal string m_position = "";
    protected internal int m_showType;
    protected internal int m_validLaunchTimes;
    protected internal bool m_ifShow;
    protected internal bool m_ifDebug;
    /// <summary>
    /// Shared by load, loadAndShow and show: a non-null argument replaces it once the gates have
    /// passed, a null one keeps the earlier listener.
    /// </summary>
    protected internal AdvertListener? m_listener;
    /// <summary>
    /// Index of the unit last picked by a show, or -1 before the first pick; rotation reads it to
    /// update the saved index.
    /// </summary>
    protected internal int m_lastIndex = -1;
    protected internal readonly List<AdvertBaseController> m_controllerList = new();

    public AdvertPlacement(int type, string position, int showType, int validLaunchTimes, bool ifShow, bool ifDebug)
    {
        m_type = type;
        m_position = position;
        m_showType = showType;
        m_validLaunchTimes = validLaunchTimes;
        m_ifShow = ifShow;
        m_ifDebug = ifDebug;
        m_lastIndex = -1;
    }

    /// <summary>A placement with no settings and no units (test doubles).</summary>
    public AdvertPlacement() { }

    /// <summary>The last ad object handed to <see cref="addAdvertController"/> could not make a controller.</summary>
    internal string? LastConfigError { get; private set; }

    public virtual int ValidLaunchTime => m_validLaunchTimes;
    public int Type => m_type;
    public string Position => m_position;
    public IReadOnlyList<AdvertBaseController> Controllers => m_controllerList;

    private static void Log(int level, string msg) => QORVUtil.QORVLog(level, TAG, msg);

    private static void Log(int level, string? a, string? b, string? c = null, string? d = null) => QORVUtil.QORVLog(level, TAG, a, b, c, d);

    /// <summary>
    /// Null while a snapshot is in use, which is how a nested call knows to allocate a list of its
    /// own.
    /// </summary>
    private List<AdvertBaseController>? _spareSnapshot;

    /// <summary>The units as they are now, in a list kept for the next call (a unit's call may add units meanwhile;
    /// a call within a call gets a list of its own). Hand it back with <see cref="GiveBack"/>.</summary>
    private List<AdvertBaseController> Snapshot()
    {
        var list = _spareSnapshot ?? new List<AdvertBaseController>(m_controllerList.Count);
        _spareSnapshot = null;
        list.AddRange(m_controllerList);
        return list;
    }

    /// <summary>
    /// Clears the list first, because Snapshot only appends and would otherwise repeat old units.
    /// After nested calls, the list handed back last is the one kept.
    /// </summary>
    private void GiveBack(List<AdvertBaseController> list)
    {
        list.Clear();
        _spareSnapshot = list;
    }

    /// <summary>
    /// A limit of 0 or less turns the gate off. With a limit of 3, run counts 1 and 2 are refused
    /// and 3 passes.
    /// </summary>
    private bool LaunchGateClosed => m_validLaunchTimes >= 1 && QORVUtil.AppRunCount < m_validLaunchTimes;

    /// <summary>Makes the controller for one ad object of the configuration and appends it.</summary>
    public virtual void addAdvertController(JsonObject cfgObj, string? source)
    {
        var manager = AdvertManager.Instance;
        if (string.IsNullOrEmpty(source))
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "addAdvertController param invalid");
            return;
        }
        // The vendor's app id must already be known to the manager; otherwise the unit is dropped
        // with only a log line.
        if (manager?.getAppId(source) is null)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "addAdvertController not init");
            return;
        }
        var network = AdvertNetworkList.Find(source);
        var make = network?.ControllerFor(m_type);
        if (make is null)
        {
            if (network is not null)
                Log(QORVUtil.LOG_TYPE_ERROR, "addAdvertController " + source + " unknow type " + m_type);
            else
                Log(QORVUtil.LOG_TYPE_ERROR, "addAdvertController unknow source " + source);
            return;
        }
        // Reset only after the checks above, so a call that returns early leaves the previous
        // error in place.
        LastConfigError = null;
        try
        {
            // The maker runs before Add, so a configuration error leaves the list unchanged. Other
            // exception types go through to the caller.
            m_controllerList.Add(make(cfgObj, manager.AppName, manager.AppDesc, m_ifDebug));
        }
        catch (AdvertConfigException e)
        {
            LastConfigError = e.Message;
            Log(QORVUtil.LOG_TYPE_ERROR, "addAdvertController " + source + " config error " + e.Message);
        }
    }

    public bool load(SceneObject? host, AdvertListener? listener) => internalLoad(host, listener, false);

    public bool loadAndShow(SceneObject? host, AdvertListener? listener) => internalLoad(host, listener, true);

    /// <summary>
    /// True means that the units were asked to load, not that an ad is ready; results arrive later
    /// through the listener methods below.
    /// </summary>
    private bool internalLoad(SceneObject? host, AdvertListener? listener, bool ifLoadAndShow)
    {
        if (!m_ifShow)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "AdvertPlacement loadAndShow with ifShow false");
            return false;
        }
        if (LaunchGateClosed)
        {
            Log(QORVUtil.LOG_TYPE_INFO, "AdvertPlacement loadAndShow with invalid launch time, validtime " + m_validLaunchTimes + " launchtimes " + QORVUtil.AppRunCount);
            return false;
        }
        if (m_controllerList.Count == 0)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "load no controller ");
            return false;
        }
        if (listener is not null) m_listener = listener;
        var units = Snapshot();
        try
        {
            foreach (var controller in units)
            {
                if (ifLoadAndShow) controller.loadAndShow(host, this);
                else controller.load(host, this);
            }
        }
        finally
        {
            GiveBack(units);
        }
        return true;
    }

    public virtual bool isLoaded
    {
        get
        {
            if (m_controllerList.Count == 0)
            {
                Log(QORVUtil.LOG_TYPE_ERROR, "isLoaded no controller ");
                return false;
            }
            var any = false;
            var units = Snapshot();
            try
            {
                // Does not stop at the first loaded unit: reading Loaded can start a reload, so
                // each unit has to be read.
                foreach (var controller in units)
                    if (controller.Loaded) any = true;
            }
            finally
            {
                GiveBack(units);
            }
            return any;
        }
    }

    /// <summary>
    /// Wraps at the end of the list: with 3 units, 0 gives 1 and 2 gives 0.
    /// </summary>
    private int getNextControllerIndex(int currentIndex) => currentIndex + 1 < m_controllerList.Count ? currentIndex + 1 : 0;

    private int CurrentShowIndexByShowType
    {
        get
        {
            var count = m_controllerList.Count;
            switch (m_showType)
            {
                case SHOWTYPE_RANDOM:
                    return QORVUtil.Platform.Random.Range(0, count);
                case SHOWTYPE_ROTATE:
                    var key = QORVUtil.PREFERENCE_TAG_LASTSHOWINDEX + m_position;
                    var persisted = QORVUtil.getPreferenceInt(key);
                    // The index is saved here, at the show after the pick, not at the pick itself.
                    // With 3 units, a saved 1 and a last index of 2, it stores 2 and returns 0.
                    if (m_lastIndex >= 0 && m_lastIndex != persisted)
                    {
                        QORVUtil.setPreferenceInt(key, m_lastIndex);
                        persisted = m_lastIndex;
                    }
                    // A saved index can be out of range when the list has become shorter: 5 with 3
                    // units restarts at 0.
                    return persisted >= 0 && persisted < count ? getNextControllerIndex(persisted) : 0;
                default:
                    return 0;
            }
        }
    }

    public virtual bool show(SceneObject? host, AdvertListener? listener)
    {
        // Built only while an observer is set, and before isLoaded is read, so the states are
        // those from before any reload.
        var decision = AdvertObservation.Watching
            ? new AdvertShowDecision(AdvertBaseController.NowTicks(), m_showType, m_controllerList.Select(c => c.m_state).ToArray())
            : null;
        var shown = ChooseAndShow(host, listener, decision);
        if (decision is not null) AdvertObservation.Tell(o => o.ShowDecided(this, decision));
        return shown;
    }

    private bool ChooseAndShow(SceneObject? host, AdvertListener? listener, AdvertShowDecision? decision)
    {
        if (!m_ifShow)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "AdvertPlacement show with ifShow false");
            decision?.Refuse("show off");
            return false;
        }
        if (LaunchGateClosed)
        {
            Log(QORVUtil.LOG_TYPE_INFO, "AdvertPlacement show with invalid launch time, validtime " + m_validLaunchTimes + " launchtimes " + QORVUtil.AppRunCount);
            decision?.Refuse("launch gate");
            return false;
        }
        if (!isLoaded)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "AdvertPlacement show isLoaded false");
            decision?.Refuse("nothing loaded");
            return false;
        }
        if (listener is not null) m_listener = listener;
        var i = CurrentShowIndexByShowType;
        if (decision is not null) decision.StartIndex = i;
        Log(QORVUtil.LOG_TYPE_DEBUG, "AdvertPlacement show get show index " + i);
        var count = m_controllerList.Count;
        // One full round at most: with 3 units and a start at 2, the order is 2, 0, 1.
        for (int n = 0; n < count; n++)
        {
            var controller = m_controllerList[i];
            // Taken before Loaded is read, and non-null whenever there is a decision, which the
            // skip entry below relies on.
            var reason = decision is null ? null : AdvertShowDecision.ReasonBefore(controller, AdvertBaseController.NowTicks());
            if (controller.Loaded)
            {
                // Set before the unit's show runs, so rotation moves on even when that show
                // returns false. That false is returned as it is, without trying another unit.
                m_lastIndex = i;
                decision?.Choose(i, controller);
                var shown = controller.show(host, this);
                if (decision is not null) decision.Shown = shown;
                return shown;
            }
            decision?.Skipped.Add(new AdvertSkip(i, controller, reason!, decision.StatesAtStart[i]));
            Log(QORVUtil.LOG_TYPE_DEBUG, "AdvertPlacement show index " + i + " Loaded false");
            // A unit passed over is asked to load again, so that it can be ready for a later show.
            controller.load(host, this);
            i = getNextControllerIndex(i);
        }
        // Reached when a unit read loaded in isLoaded but none did during the search.
        Log(QORVUtil.LOG_TYPE_ERROR, "AdvertPlacement show isLoaded true but nothing isloaded, maybe some cache timeout");
        return false;
    }

    /// <summary>
    /// Closes each unit and returns true whatever the units do, even with an empty list.
    /// </summary>
    public virtual bool close()
    {
        var units = Snapshot();
        try
        {
            foreach (var controller in units) controller.close();
        }
        finally
        {
            GiveBack(units);
        }
        return true;
    }

    /// <summary>
    /// Catches and logs a listener's exception, so it does not travel back into the unit that
    /// reported the event. The placement is passed as an argument so the lambdas can stay static
    /// and capture nothing.
    /// </summary>
    private void Relay(Action<AdvertListener, AdvertPlacement> call)
    {
        var listener = m_listener;
        if (listener is null) return;
        try { call(listener, this); }
        catch (Exception e) { Log(QORVUtil.LOG_TYPE_ERROR, " placement " + m_position + " listener failed: " + e.GetType().Name + ": " + e.Message); }
    }

    /// <summary>
    /// Runs per unit, so one load of several units can notify the listener more than once.
    /// </summary>
    public void onAdLoaded(AdvertBaseController controller)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " placement ", m_position, " onAdLoaded");
        Relay(static (l, p) => l.onAdLoaded(p.m_type, p.m_position));
    }

    public void onAdShowed(AdvertBaseController controller)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " placement ", m_position, " onAdShowed");
        Relay(static (l, p) => l.onAdShowed(p.m_type, p.m_position));
    }

    public void onAdClicked(AdvertBaseController controller)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " placement ", m_position, " onAdClicked");
        Relay(static (l, p) => l.onAdClicked(p.m_type, p.m_position));
    }

    /// <summary>
    /// The message stops here; the listener gets only type and position.
    /// </summary>
    public void onAdRewarded(AdvertBaseController controller, string? message)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " placement ", m_position, " onAdRewarded");
        Relay(static (l, p) => l.onAdRewarded(p.m_type, p.m_position));
    }

    /// <summary>
    /// Only logged: the listener is not told of a single unit's error.
    /// </summary>
    public void onAdError(AdvertBaseController controller, string? error)
    {
        Log(QORVUtil.LOG_TYPE_ERROR, " placement ", m_position, " onAdError ", error ?? "");
    }

    public void onAdFinish(AdvertBaseController controller)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, " placement ", m_position, " onAdFinish");
        Relay(static (l, p) => l.onAdFinished(p.m_type, p.m_position));
    }
}
