using Spindle.Platform.AdNetworks;
using Spindle.Tools.Report;

namespace Spindle.Tools.Simulate;

/// <summary>
/// What the figures need of one session, and all a shard's file keeps of it: its place in the study, how it ended,
/// its level-end opportunities and, per network, its shows, loads, fills, load errors, load latencies and revenue.
/// Summed over sessions these give what the mediation's figures give over all their events.
/// </summary>
public sealed record SessionRecord(
    int Configuration,
    int Index,
    int Seed,
    string? Failure,
    int Levels,
    int Deaths,
    string? Left,
    int Opportunities,
    IReadOnlyDictionary<string, NetworkRecord> Networks)
{
    public bool Failed => Failure is not null;

    public NetworkRecord? Of(string network) => Networks.GetValueOrDefault(network);

    /// <summary>The record of a played session; the revenue of each unit's shows is its sandbox "ecpm" per thousand.</summary>
    public static SessionRecord Of(SessionResult result, AdSandboxSettings sandbox)
    {
        var s = result.Session;
        if (result.Failed)
            return new SessionRecord(s.Configuration, s.Index, s.Seed, result.Failure, 0, 0, null, 0, new SortedDictionary<string, NetworkRecord>(StringComparer.Ordinal));
        var (opportunities, networks) = FiguresOf(result.Events, sandbox);
        return new SessionRecord(s.Configuration, s.Index, s.Seed, null, result.LevelsCompleted, result.Deaths, result.Left, opportunities, networks);
    }

    /// <summary>
    /// A session's level-end opportunities and, per network, what its ad unit events add up to, with the revenue of
    /// each unit's shows at its sandbox "ecpm" (the live events of `spindle report --by variant` too).
    /// </summary>
    public static (int Opportunities, SortedDictionary<string, NetworkRecord> Networks) FiguresOf(IEnumerable<EventRecord> events, AdSandboxSettings? sandbox)
    {
        var mediation = new MediationFigures();
        int opportunities = 0;
        foreach (var e in events)
        {
            if (e.Event == ConfigurationEvents.ShowEvent || e.Event == ConfigurationEvents.LoadEvent) opportunities++;
            mediation.Add(e);
        }
        var networks = new SortedDictionary<string, NetworkRecord>(StringComparer.Ordinal);
        foreach (var (network, units) in mediation.Units.GroupBy(u => u.Unit.Network).Select(g => (g.Key, g.ToList())))
        {
            var sum = new AdFigures();
            double revenue = 0;
            foreach (var (unit, f) in units)
            {
                sum.Add(f);
                if (f.Shows > 0 && sandbox?.For(unit.Network, unit.UnitId).Ecpm is { } ecpm) revenue += f.Shows * ecpm / 1000;
            }
            networks[network] = new NetworkRecord(sum.Shows, sum.Requests, sum.Fills, sum.LoadErrors, sum.LatencySeconds.ToArray(), revenue);
        }
        return (opportunities, networks);
    }
}

/// <summary>One network's part of a session.</summary>
public sealed record NetworkRecord(int Shows, int Requests, int Fills, int LoadErrors, IReadOnlyList<double> Latencies, double Revenue);
