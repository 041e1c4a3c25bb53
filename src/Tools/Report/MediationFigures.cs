namespace Spindle.Tools.Report;

/// <summary>
/// Turns the ad unit events of one or more sessions into figures per unit and per network. An ad unit event is named
/// source + "-" + ad type ("TopOn-Interstitial") and carries "ad-id" and "event-name" (and "event-value" for a
/// failure's message). A "request" waits for its answer: the next "onAdReady" (a fill; its latency is the time
/// between them) or "onAdFailed" (a load error) of the same unit, first request first. A ready or failure that
/// answers no request while the unit is not loaded is a request the network made by itself (networks that ready
/// their units on their own report no "request"); a failure while the unit holds a ready ad not shown yet is a
/// failed show.
/// A session ends with <see cref="EndSession"/>, or where the time goes back: requests still waiting stay unanswered.
/// </summary>
public sealed class MediationFigures
{
    public const string Request = "request";
    public const string Ready = "onAdReady";
    public const string Failed = "onAdFailed";
    public const string Shown = "onAdShow";
    public const string Closed = "onAdClosed";

    private sealed class UnitState
    {
        public readonly AdFigures Figures = new();
        public readonly Queue<DateTimeOffset> Waiting = new();
        public bool Loaded;
    }

    private readonly Dictionary<AdUnitKey, UnitState> _units = new();
    private DateTimeOffset? _last;

    /// <summary>Event lines seen, ad unit events among them, and sessions.</summary>
    public int Events { get; private set; }
    public int AdEvents { get; private set; }
    public int Sessions { get; private set; }

    public MediationFigures Add(IEnumerable<EventRecord> events)
    {
        foreach (var e in events) Add(e);
        return this;
    }

    public void Add(EventRecord e)
    {
        Events++;
        if (_last is { } last && e.Time < last) EndSession();
        if (_last is null) Sessions++;
        _last = e.Time;
        if (!TryRead(e, out var key, out var name, out var value)) return;
        AdEvents++;
        if (!_units.TryGetValue(key, out var unit)) _units[key] = unit = new UnitState();
        var f = unit.Figures;
        switch (name)
        {
            case Request:
                f.Requests++;
                unit.Waiting.Enqueue(e.Time);
                unit.Loaded = false;
                break;
            case Ready:
                f.Fills++;
                if (unit.Waiting.TryDequeue(out var asked)) f.AddLatency(Math.Max(0, (e.Time - asked).TotalSeconds));
                else SelfRequest(f);
                unit.Loaded = true;
                break;
            case Failed:
                f.AddError(string.IsNullOrEmpty(value) ? "(no message)" : value);
                if (unit.Waiting.TryDequeue(out _)) f.LoadErrors++;
                else if (!unit.Loaded)
                {
                    SelfRequest(f);
                    f.LoadErrors++;
                }
                else f.ShowErrors++;
                unit.Loaded = false;
                break;
            case Shown:
                f.Shows++;
                unit.Loaded = false; // the ad shown is used up
                break;
            case Closed:
                f.Closes++;
                break;
        }
    }

    private static void SelfRequest(AdFigures f)
    {
        f.Requests++;
        f.SelfRequests++;
    }

    /// <summary>Ends the current session: answers after this match no request made before it.</summary>
    public void EndSession()
    {
        foreach (var unit in _units.Values)
        {
            unit.Waiting.Clear();
            unit.Loaded = false;
        }
        _last = null;
    }

    /// <summary>The unit and event of an ad unit event; false for any other event.</summary>
    public static bool TryRead(EventRecord e, out AdUnitKey key, out string name, out string? value)
    {
        key = default;
        name = e.Field("event-name") ?? "";
        value = e.Field("event-value");
        var unitId = e.Field("ad-id");
        int dash = e.Event.IndexOf('-');
        if (name.Length == 0 || unitId is null || dash <= 0 || dash == e.Event.Length - 1) return false;
        key = new AdUnitKey(e.Event[..dash], e.Event[(dash + 1)..], unitId);
        return true;
    }

    /// <summary>Every unit seen, by network, ad type and unit id.</summary>
    public IReadOnlyList<(AdUnitKey Unit, AdFigures Figures)> Units =>
        _units.OrderBy(u => u.Key.Network, StringComparer.Ordinal).ThenBy(u => u.Key.Format, StringComparer.Ordinal)
            .ThenBy(u => u.Key.UnitId, StringComparer.Ordinal).Select(u => (u.Key, u.Value.Figures)).ToList();

    /// <summary>The figures of each network, summed over its units.</summary>
    public IReadOnlyList<(string Network, AdFigures Figures)> Networks =>
        Units.GroupBy(u => u.Unit.Network).Select(g =>
        {
            var sum = new AdFigures();
            foreach (var u in g) sum.Add(u.Figures);
            return (g.Key, sum);
        }).ToList();
}
