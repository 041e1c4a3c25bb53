/*
 * Turns live mediation state into the view records the debugger displays. Read is the entry point:
 * it goes through ReadPlacement and ReadUnit for the manager's placements, then adds ReadShows,
 * ReadConfig and ReadNetworks. Current state comes from the SDK objects' fields, past events from
 * the journal and feed, and simulation and stored values from delegates called during the read.
 * The caller supplies nowTicks, so ages within one snapshot are measured against the same instant.
 * Only the configuration history is kept between reads.
 */
using System.Globalization;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;

namespace Spindle.App.Debugger;

/// <summary>
/// Reads the mediation, the SDK's configuration, the ad simulation and what the journal and the feed heard into a
/// <see cref="DebuggerSnapshot"/>. It reads fields and log-free accessors only: no operation of the mediation is called,
/// so reading never starts a load nor writes a log line.
/// </summary>
public sealed class SnapshotReader(MediationJournal journal, MediationFeed feed, Func<AdSandbox?> sandbox, Func<string, int> storedInt,
    bool levelRules = false, Func<IReadOnlyList<ConfigHistoryEntry>>? history = null)
{
    /// <summary>
    /// The ConfigVersion that _history was filled at; History() updates the two together, and -1
    /// stands until the first fill.
    /// </summary>
    private long _historyVersion = -1;
    private IReadOnlyList<ConfigHistoryEntry> _history = [];

    public DebuggerSnapshot Read(AdvertManager? manager, long nowTicks, string scene, int runCount)
    {
        // A null manager gives no placements, yet the other sections are still read. ToList runs
        // the reads here instead of when the snapshot is looked at.
        var placements = manager is null
            ? []
            : manager.m_placementList.Values.Select(p => ReadPlacement(p, nowTicks, runCount)).ToList();
        return new DebuggerSnapshot(nowTicks, scene, runCount, placements, journal.Session.ToList(), ReadShows(),
            ReadConfig(manager), ReadNetworks(), feed.LastSdkLines(MediationFeed.Capacity), feed.LastEvents(MediationFeed.Capacity));
    }

    public PlacementView ReadPlacement(AdvertPlacement p, long nowTicks, int runCount)
    {
        // A threshold below 1 means no gate. With a threshold of 3, run 2 gives "closed until run
        // 3 (run 2)" and run 3 gives "open from run 3".
        bool open = p.m_validLaunchTimes < 1 || runCount >= p.m_validLaunchTimes;
        string gate = p.m_validLaunchTimes < 1
            ? "no launch gate"
            : open ? "open from run " + p.m_validLaunchTimes : "closed until run " + p.m_validLaunchTimes + " (run " + runCount + ")";
        // Stays null unless the placement rotates, which sets "no stored index applies" apart from
        // a stored 0.
        int? stored = null;
        int next = 0;
        int count = p.m_controllerList.Count;
        if (p.m_showType == AdvertPlacement.SHOWTYPE_ROTATE)
        {
            // The index in memory overrides the stored one when it is not negative, while stored
            // keeps reporting the saved value. With 3 units, stored 1 and m_lastIndex 2, the last
            // index is 2 and next wraps to 0. A negative or too large index, or an empty list,
            // also gives 0.
            var persisted = storedInt(QORVUtil.PREFERENCE_TAG_LASTSHOWINDEX + p.m_position);
            stored = persisted;
            if (p.m_lastIndex >= 0 && p.m_lastIndex != persisted) persisted = p.m_lastIndex;
            next = persisted >= 0 && persisted < count ? (persisted + 1 < count ? persisted + 1 : 0) : 0;
        }
        var units = p.m_controllerList.Select((c, i) => ReadUnit(c, i, nowTicks)).ToList();
        // A random placement has no predictable next unit, hence -1; priority keeps the initial 0.
        return new PlacementView(p.m_position, AdvertManager.getAdTtypeString(p.m_type), ShowTypeName(p.m_showType), p.m_ifShow,
            p.m_validLaunchTimes, open, gate, p.m_lastIndex, stored, p.m_showType == AdvertPlacement.SHOWTYPE_RANDOM ? -1 : next,
            units.Any(u => u.ReadsLoaded), units);
    }

    public UnitView ReadUnit(AdvertBaseController c, int index, long nowTicks)
    {
        var facts = journal.FactsOf(c);
        // Splash and banner units, and units with a value below 1, get no lifetime; the show limit
        // below follows the same rule. Both then appear as null instead of as a misleading number.
        bool expires = c.m_type is not (AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER) && c.m_validLoadSeconds >= 1;
        bool limited = c.m_type is not (AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER) && c.m_validShowTimes >= 1;
        var ecpm = sandbox()?.Settings.For(c.m_source, c.ID).Ecpm;
        // Needs both the loading state and a recorded request. A request 25,000,000 ticks ago
        // gives 2.5 seconds; one later than nowTicks is clamped to 0.
        double? loading = c.m_state == AdvertBaseController.STATE_LOADING && facts.RequestedAt is { } t
            ? Math.Max(0, (nowTicks - t) / (double)TimeSpan.TicksPerSecond)
            : null;
        // A m_loadDate of 0 counts as no load, so the age is null. m_validLoadSeconds is divided
        // by 10,000 for display: 36,000,000 becomes 3600. Revenue is per thousand shows, so 4
        // shows at an eCPM of 2.5 give 0.01, and it is null without a sandbox.
        return new UnitView(index, c.m_source, c.ID ?? "", c.m_id, c.m_controllerName, AdvertManager.getAdTtypeString(c.m_type),
            StateName(c.m_state), UnitReadiness.ReadsLoaded(c, nowTicks), UnitReadiness.NetworkReady(c), UnitReadiness.Fresh(c, nowTicks),
            c.m_loadDate == 0 ? null : Math.Max(0, (nowTicks - c.m_loadDate) / (double)TimeSpan.TicksPerSecond),
            expires ? c.m_validLoadSeconds / 10_000.0 : null,
            c.m_showTimes, limited ? c.m_validShowTimes : null,
            facts.LastLoadSeconds, loading, c.m_ifLoadAndShow, facts.LastError, facts.LastErrorAt,
            facts.Requests, facts.Fills, facts.Errors, facts.MedianLoadSeconds, ecpm, ecpm is { } e ? facts.Shows * e / 1000 : null, facts.Shows);
    }

    /// <summary>
    /// A decision without a chosen unit yields a null network and id. Skipped units show the state
    /// recorded at the decision, not their present one.
    /// </summary>
    private List<ShowView> ReadShows() =>
        journal.Decisions.Select(d => new ShowView(d.Decision.Ticks, d.Placement, ShowTypeName(d.Decision.ShowType), d.Decision.Refused,
            d.Decision.StartIndex, d.Decision.ChosenIndex, d.Decision.Chosen?.m_source, d.Decision.Chosen?.ID, d.Decision.Shown,
            d.Decision.Skipped.Select(s => new SkipView(s.Index, s.Unit.m_source, s.Unit.ID ?? "", s.Reason, StateName(s.StateBefore))).ToList()))
        .ToList();

    private ConfigView ReadConfig(AdvertManager? manager)
    {
        static ConfigSourceView Source(ConfigFacts? f) => f is null
            ? new ConfigSourceView("not applied yet", false, null)
            : new ConfigSourceView(OriginName(f.Origin), f.Applied, f.At);
        static FetchView Fetch(string path, FetchFacts? f) => f is null
            ? new FetchView(path, null, null, null, null, null, null)
            : new FetchView(path, f.Url, f.StartedAt, f.EndedAt, f.Status, f.Error, f.Outcome);
        // Only the placement count, unit count and vendors depend on the manager; without one they
        // are zero or empty, while the static SDK values are still read.
        var placements = manager?.m_placementList.Values.ToList() ?? [];
        return new ConfigView(QORVUtil.ConfigServerAddress ?? "",
            Source(journal.Config(AdvertConfigKind.Global)), Source(journal.Config(AdvertConfigKind.Advert)),
            Fetch(QORVManager.GBCONFIG_PATH, journal.Fetch(QORVManager.GBCONFIG_PATH)),
            Fetch(AdvertManager.ADCONFIG_PATH, journal.Fetch(AdvertManager.ADCONFIG_PATH)),
            QORVManager.channel, QORVManager.appname, QORVManager.ifDebug,
            placements.Count, placements.Sum(p => p.m_controllerList.Count), manager?.m_configVendors.ToList() ?? [],
            QORVExperiment.experiment, QORVExperiment.variant, History(),
            new LevelEndView(levelRules, QORVManager.advertParamsInForce.Where(p => p.Key.StartsWith(LevelEndView.KeyPrefix, StringComparison.Ordinal)).ToList(),
                storedInt(LevelEndView.KeyPrefix + "levelinterval")));
    }

    private IReadOnlyList<ConfigHistoryEntry> History()
    {
        // The delegate runs again only when ConfigVersion has moved, so snapshots in between share
        // one list. A history change that leaves the version alone is not picked up.
        if (history is null) return [];
        if (journal.ConfigVersion != _historyVersion)
        {
            _historyVersion = journal.ConfigVersion;
            _history = history();
        }
        return _history;
    }

    private List<NetworkView> ReadNetworks()
    {
        // Fetched once so that each network row describes the same simulation, even if the
        // delegate would later return another.
        var sim = sandbox();
        var list = new List<NetworkView>();
        foreach (var network in AdvertNetworkList.All)
        {
            var name = network.Source;
            // Three layers per network: file settings asked for without a unit id, live switches,
            // and the result of applying the switches to the file settings. Without a sandbox the
            // first two fall back to defaults, while the journal's counts still appear.
            var file = sim?.Settings.For(name, null) ?? new AdUnitSettings();
            var live = sim?.Switches(name) ?? AdNetworkSwitches.None;
            var now = live.Apply(file);
            var (requests, fills, errors) = journal.NetworkCounts(name);
            list.Add(new NetworkView(name, file.FillRate, file.ErrorRate, file.LatencyMin, file.LatencyMax,
                live.FillRate, live.ErrorRate, live.Latency?.Min, live.Latency?.Max,
                now.FillRate, now.ErrorRate, now.LatencyMin, now.LatencyMax, requests, fills, errors));
        }
        return list;
    }

    public static string OriginName(AdvertConfigOrigin origin) => origin switch
    {
        AdvertConfigOrigin.Packaged => "packaged",
        AdvertConfigOrigin.Stored => "stored",
        AdvertConfigOrigin.Remote => "remote",
        _ => "none",
    };

    public static string StateName(int state) => state switch
    {
        AdvertBaseController.STATE_IDLE => "idle",
        AdvertBaseController.STATE_LOADING => "loading",
        AdvertBaseController.STATE_LOADED => "loaded",
        AdvertBaseController.STATE_ERROR => "error",
        _ => state.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// An unknown type is labelled as priority with its number, such as "Priority (9)", in line
    /// with ReadPlacement, which gives it the same next index of 0.
    /// </summary>
    public static string ShowTypeName(int showType) => showType switch
    {
        AdvertPlacement.SHOWTYPE_ROTATE => "Rotate",
        AdvertPlacement.SHOWTYPE_RANDOM => "Random",
        AdvertPlacement.SHOWTYPE_PRIORITY => "Priority",
        _ => "Priority (" + showType.ToString(CultureInfo.InvariantCulture) + ")",
    };
}
