using Qorv.advertisement;
using Spindle.Platform.Services;

namespace Spindle.App.Debugger;

/// <summary>
/// The debugger's ear on the mediation: told of every unit event, show decision, configuration application and
/// configuration fetch, it keeps per unit its load timings, counts and last error, per placement a timeline and the
/// recent show decisions, and the state of both configurations. It only records; it never calls the mediation.
/// </summary>
public sealed class MediationJournal : IAdvertObserver
{
    public const int TimelineCapacity = 60;
    public const int DecisionCapacity = 40;
    public const int SessionCapacity = 1000;

    private readonly Func<long> _now;
    private readonly Func<AdvertManager?> _manager;
    private readonly Dictionary<AdvertBaseController, UnitFacts> _units = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<TimelineEntry>> _timelines = new(StringComparer.Ordinal);
    private readonly List<TimelineEntry> _session = new();
    private readonly List<(string Placement, AdvertShowDecision Decision)> _decisions = new();
    private readonly Dictionary<string, FetchFacts> _fetches = new(StringComparer.Ordinal);
    private readonly Dictionary<AdvertConfigKind, ConfigFacts> _configs = new();

    public MediationJournal(Func<long> nowTicks, Func<AdvertManager?>? manager = null)
    {
        _now = nowTicks;
        _manager = manager ?? (() => AdvertManager.Current);
    }

    /// <summary>Changes whenever something is recorded, so a view knows when to redraw.</summary>
    public long Version { get; private set; }

    public UnitFacts FactsOf(AdvertBaseController unit) => _units.GetValueOrDefault(unit) ?? new UnitFacts();

    /// <summary>The placement's timeline, oldest first.</summary>
    public IReadOnlyList<TimelineEntry> Timeline(string placement) =>
        _timelines.TryGetValue(placement, out var list) ? list : [];

    /// <summary>Every entry of the run (up to <see cref="SessionCapacity"/>), oldest first.</summary>
    public IReadOnlyList<TimelineEntry> Session => _session;

    /// <summary>The recent show decisions of every placement, oldest first.</summary>
    public IReadOnlyList<(string Placement, AdvertShowDecision Decision)> Decisions => _decisions;

    public FetchFacts? Fetch(string path) => _fetches.GetValueOrDefault(path);

    public ConfigFacts? Config(AdvertConfigKind kind) => _configs.TryGetValue(kind, out var c) ? c : null;

    /// <summary>Changes whenever a configuration is applied (or fails to apply), so a view knows when to read the history again.</summary>
    public long ConfigVersion { get; private set; }

    /// <summary>Requests, fills and errors of one network's units during the run.</summary>
    public (int Requests, int Fills, int Errors) NetworkCounts(string network)
    {
        int r = 0, f = 0, e = 0;
        foreach (var (unit, facts) in _units)
        {
            if (unit.m_source != network) continue;
            r += facts.Requests;
            f += facts.Fills;
            e += facts.Errors;
        }
        return (r, f, e);
    }

    public void UnitEvent(AdvertBaseController unit, AdvertUnitEvent what, string? detail)
    {
        long now = _now();
        if (!_units.TryGetValue(unit, out var facts)) _units[unit] = facts = new UnitFacts();
        double? latency = null;
        string kind;
        switch (what)
        {
            case AdvertUnitEvent.Request:
                kind = "request";
                facts.Requests++;
                facts.RequestedAt = now;
                break;
            case AdvertUnitEvent.Ready:
                kind = "ready";
                facts.Fills++;
                latency = Answered(facts, now);
                if (latency is { } took) facts.AddLoad(took);
                break;
            case AdvertUnitEvent.Error:
                kind = "error";
                facts.Errors++;
                facts.LastError = detail ?? "";
                facts.LastErrorAt = now;
                latency = facts.RequestedAt is null ? Since(facts.ShowChosenAt, now) : Answered(facts, now);
                break;
            case AdvertUnitEvent.Showed:
                kind = "showed";
                facts.Shows++;
                facts.ShowedAt = now;
                latency = Since(facts.ShowChosenAt, now);
                break;
            case AdvertUnitEvent.Closed:
                kind = "closed";
                latency = Since(facts.ShowedAt, now);
                break;
            case AdvertUnitEvent.Clicked:
                kind = "clicked";
                break;
            default:
                kind = "rewarded";
                break;
        }
        Add(new TimelineEntry(now, PlacementOf(unit), unit.m_source, unit.ID ?? "", kind, latency, detail));
    }

    public void ShowDecided(AdvertPlacement placement, AdvertShowDecision decision)
    {
        _decisions.Add((placement.m_position, decision));
        if (_decisions.Count > DecisionCapacity * 4) _decisions.RemoveRange(0, _decisions.Count - DecisionCapacity * 4);
        if (decision.Chosen is { } chosen)
        {
            if (!_units.TryGetValue(chosen, out var facts)) _units[chosen] = facts = new UnitFacts();
            facts.ShowChosenAt = decision.Ticks;
        }
        var unit = decision.Chosen;
        string detail = decision.Refused ?? (unit is null
            ? "nothing read loaded when chosen"
            : "chose " + decision.ChosenIndex + (decision.Skipped.Count > 0 ? ", skipped " + string.Join(" ", decision.Skipped.Select(s => s.Index)) : "")
              + (decision.Shown ? "" : "; its show answered false"));
        Add(new TimelineEntry(decision.Ticks, placement.m_position, unit?.m_source ?? "", unit?.ID ?? "",
            decision.Refused is null && unit is not null ? "show" : "refused", null, detail));
    }

    public void ConfigApplied(AdvertConfigKind kind, AdvertConfigOrigin origin, bool applied)
    {
        // a failed application leaves the earlier configuration in force, unless nothing was in force yet
        if (applied || !_configs.ContainsKey(kind) || origin != AdvertConfigOrigin.Remote)
            _configs[kind] = new ConfigFacts(origin, applied, _now());
        ConfigVersion++;
        Version++;
    }

    public void FetchStarted(string path, string url)
    {
        _fetches[path] = new FetchFacts(path, url, _now(), null, null, null, null);
        Version++;
    }

    public void FetchEnded(string path, WebRequest? request, string outcome)
    {
        long now = _now();
        var started = _fetches.GetValueOrDefault(path);
        _fetches[path] = new FetchFacts(path, request?.Url ?? started?.Url, started?.StartedAt ?? now, now,
            request is null || request.IsNetworkError ? null : request.StatusCode,
            request is null ? null : request.Error, outcome);
        Version++;
    }

    private static double? Answered(UnitFacts facts, long now)
    {
        var latency = Since(facts.RequestedAt, now);
        facts.RequestedAt = null;
        if (latency is not null) facts.LastLoadSeconds = latency;
        return latency;
    }

    private static double? Since(long? ticks, long now) =>
        ticks is { } t ? Math.Max(0, (now - t) / (double)TimeSpan.TicksPerSecond) : null;

    private void Add(TimelineEntry entry)
    {
        if (!_timelines.TryGetValue(entry.Placement, out var list)) _timelines[entry.Placement] = list = new List<TimelineEntry>();
        Insert(list, entry, TimelineCapacity);
        Insert(_session, entry, SessionCapacity);
        Version++;
    }

    // in time order: a show decision is told when the show is over, after the steps it caused
    private static void Insert(List<TimelineEntry> list, TimelineEntry entry, int capacity)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Ticks > entry.Ticks) at--;
        list.Insert(at, entry);
        if (list.Count > capacity) list.RemoveAt(0);
    }

    /// <summary>The placement that owns the unit: its listener, else the one holding it in the manager's lists.</summary>
    private string PlacementOf(AdvertBaseController unit)
    {
        if (unit.m_listener is AdvertPlacement p) return p.m_position;
        var manager = _manager();
        if (manager is not null)
        {
            foreach (var list in new[] { manager.m_placementList, manager.m_bkplacementList })
                if (list is not null)
                    foreach (var placement in list.Values)
                        if (placement.m_controllerList.Any(c => ReferenceEquals(c, unit))) return placement.m_position;
        }
        return "(no placement)";
    }
}
