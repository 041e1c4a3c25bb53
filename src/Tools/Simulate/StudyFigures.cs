/*
 * Works out the figures of a study from its session records. Each entry of the list holds a
 * function that takes the sessions and a network, null meaning all networks together, and returns
 * a statistic over session positions. The function pulls the needed numbers out of the records
 * first, so the statistic only indexes arrays. StudyEstimates picks entries through the revenue
 * filter, evaluates each statistic on the whole sample and hands it to the bootstrap for the
 * interval. It does so in parallel, so these functions must only read the records.
 */
using Spindle.Tools.Report;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>
/// The figures of `spindle simulate`, in the order of its tables. Totals are sums over the sessions, rates pool their
/// parts over the sessions (shows over opportunities, fills over requests), "per session" figures are means, and the
/// load latency percentiles pool every load of the sessions drawn.
/// </summary>
public static class StudyFigures
{
    /// <summary>
    /// The name is both the row label and the key that the revenue filter and lookups compare
    /// exactly, so list entries must use the constant.
    /// </summary>
    public const string Revenue = "estimated revenue";
    public const string RevenuePerSession = "revenue per session";
    public const string AdsPerSession = "ads per session";
    public const string LevelsPerSession = "levels per session";
    /// <summary>
    /// Per network the divisor is still all the session's opportunities: with 10 opportunities, 6
    /// shows of one network and 2 of another read 60% and 20%, and 80% overall.
    /// </summary>
    public const string ShowRate = "fill rate (shows per opportunity)";
    public const string RequestFillRate = "request fill rate (fills per request)";

    /// <summary>
    /// Entries with false ignore the network and are asked only with null. The quit shares are
    /// means of 0 and 1: 3 of 20 sessions give 0.15.
    /// </summary>
    public static readonly IReadOnlyList<StudyFigure> All =
    [
        new("level completions", FigureKind.Count, false, (s, _) => UnitStatistics.Sum(Values(s, r => r.Levels))),
        new("level-end opportunities", FigureKind.Count, false, (s, _) => UnitStatistics.Sum(Values(s, r => r.Opportunities))),
        new("shows", FigureKind.Count, true, (s, n) => UnitStatistics.Sum(Values(s, n, x => x.Shows))) { NetworksInDifference = true },
        new(ShowRate, FigureKind.Share, true, (s, n) => UnitStatistics.Ratio(Values(s, n, x => x.Shows), Values(s, r => r.Opportunities))) { NetworksInDifference = true },
        new(RequestFillRate, FigureKind.Share, true, (s, n) => UnitStatistics.Ratio(Values(s, n, x => x.Fills), Values(s, n, x => x.Requests))),
        new("loads started", FigureKind.Count, true, (s, n) => UnitStatistics.Sum(Values(s, n, x => x.Requests))),
        new("load errors", FigureKind.Count, true, (s, n) => UnitStatistics.Sum(Values(s, n, x => x.LoadErrors))),
        new("request to ready, median", FigureKind.Seconds, true, (s, n) => Latency(s, n, 0.5)),
        new("request to ready, p95", FigureKind.Seconds, true, (s, n) => Latency(s, n, 0.95)),
        new(AdsPerSession, FigureKind.Decimal, true, (s, n) => UnitStatistics.Mean(Values(s, n, x => x.Shows))),
        new(Revenue, FigureKind.Money, true, (s, n) => UnitStatistics.Sum(Values(s, n, x => x.Revenue))) { NetworksInDifference = true },
        new(RevenuePerSession, FigureKind.SmallMoney, true, (s, n) => UnitStatistics.Mean(Values(s, n, x => x.Revenue))) { NetworksInDifference = true },
        new(LevelsPerSession, FigureKind.Decimal, false, (s, _) => UnitStatistics.Mean(Values(s, r => r.Levels))),
        new("sessions that quit after an advert", FigureKind.Share, false, (s, _) => UnitStatistics.Mean(Values(s, r => r.Left == "advert" ? 1 : 0))),
        new("sessions that quit after a death", FigureKind.Share, false, (s, _) => UnitStatistics.Mean(Values(s, r => r.Left == "death" ? 1 : 0))),
        new("deaths per session", FigureKind.Decimal, false, (s, _) => UnitStatistics.Mean(Values(s, r => r.Deaths))),
    ];

    /// <summary>
    /// Matches case and all, and throws when no figure has the name.
    /// </summary>
    public static StudyFigure Named(string name) => All.First(f => f.Name == name);

    /// <summary>The revenue figures are left out when the sandbox gives no eCPM for any unit that showed.</summary>
    public static IEnumerable<StudyFigure> For(bool revenue) =>
        revenue ? All : All.Where(f => f.Name is not (Revenue or RevenuePerSession));

    /// <summary>
    /// Position i of the result belongs to session i of the list, which is what lets drawn
    /// positions index it.
    /// </summary>
    private static double[] Values(IReadOnlyList<SessionRecord> sessions, Func<SessionRecord, double> value)
    {
        var values = new double[sessions.Count];
        for (int i = 0; i < values.Length; i++) values[i] = value(sessions[i]);
        return values;
    }

    /// <summary>A network's part of each session, or the sum over its networks.</summary>
    private static double[] Values(IReadOnlyList<SessionRecord> sessions, string? network, Func<NetworkRecord, double> value) =>
        Values(sessions, r => network is null ? r.Networks.Values.Sum(value) : r.Of(network) is { } n ? value(n) : 0);

    private static UnitStatistic Latency(IReadOnlyList<SessionRecord> sessions, string? network, double fraction)
    {
        // A session without the network keeps an empty array, so later positions do not shift.
        var latencies = sessions.Select(r => network is null
            ? r.Networks.Values.SelectMany(n => n.Latencies).ToArray()
            : r.Of(network)?.Latencies.ToArray() ?? []).ToArray();
        return units =>
        {
            var pooled = new List<double>();
            // A position drawn twice adds its loads twice: with loads [1, 2], [] and [5], drawing
            // 0, 0, 2 pools 1, 2, 1, 2, 5.
            foreach (int i in units) pooled.AddRange(latencies[i]);
            return Percentiles.Of(pooled, fraction);
        };
    }
}
