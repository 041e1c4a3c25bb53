using System.Runtime.InteropServices;
using Spindle.Platform.AdNetworks;
using Spindle.Tools.Report;
using Spindle.Tools.Simulate;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Live;

/// <summary>One group of a live A/B test: its variant, devices and sessions, and each figure with its 95% interval.</summary>
public sealed record VariantGroup(string Variant, int Devices, int Sessions, IReadOnlyList<FigureEstimate> Figures)
{
    public FigureEstimate? Get(string figure, string? network = null) =>
        Figures.FirstOrDefault(f => f.Figure.Name == figure && f.Network == network);
}

/// <summary>
/// The groups of a live A/B test with `spindle simulate`'s figures of the advertising (the play figures need the
/// game's summary, which events do not carry; see <see cref="FigureNames"/>). Each figure is worked out over the group's sessions as simulate works it
/// out; its interval is a bootstrap that draws devices, each with all its sessions of the group, since a device's
/// sessions are not independent of each other (a group of one device has none). A group's difference against the first
/// (of the figures that are not totals) is a bootstrap of two independent samples of devices; it is significant when
/// its interval excludes 0.
/// </summary>
public sealed class VariantEstimates
{
    /// <summary>
    /// The figures of the live report, in simulate's order. Not simulate's fill rate (shows per level-end opportunity):
    /// live sessions also show the start-up positions' ads, which no level-end call asked for.
    /// </summary>
    public static readonly string[] FigureNames =
    [
        "level-end opportunities", "shows", StudyFigures.RequestFillRate, "loads started", "load errors",
        "request to ready, median", "request to ready, p95", StudyFigures.AdsPerSession, StudyFigures.Revenue, StudyFigures.RevenuePerSession,
    ];

    /// <summary>
    /// A total over a group's sessions (shows, loads, revenue): groups of a live test differ in size, so totals are
    /// not compared; their per-session and per-request figures are.
    /// </summary>
    public static bool IsTotal(StudyFigure figure) => figure.Kind is FigureKind.Count or FigureKind.Money;

    /// <summary>A group of fewer devices has no interval: one device's draws are all the same device.</summary>
    public const int MinDevices = 2;

    private VariantEstimates(IReadOnlyList<string> networks, IReadOnlyList<VariantGroup> groups, IReadOnlyList<IReadOnlyList<ComparisonRow>> differences)
    {
        Networks = networks;
        Groups = groups;
        Differences = differences;
    }

    public IReadOnlyList<string> Networks { get; }
    public IReadOnlyList<VariantGroup> Groups { get; }

    /// <summary>For each group, its rows against the first group; empty for the first.</summary>
    public IReadOnlyList<IReadOnlyList<ComparisonRow>> Differences { get; }

    public static VariantEstimates Of(IReadOnlyList<LiveSession> sessions, AdSandboxSettings? sandbox, Bootstrap bootstrap)
    {
        var order = LiveGroups.Order(sessions);
        var records = new List<(SessionRecord Record, int Device)>();
        for (int i = 0; i < sessions.Count; i++)
        {
            var s = sessions[i];
            var (opportunities, networks) = SessionRecord.FiguresOf(s.Events, sandbox);
            records.Add((new SessionRecord(order.IndexOf(s.Variant), i, 0, null, 0, 0, null, opportunities, networks), s.Device));
        }
        var allNetworks = records.SelectMany(r => r.Record.Networks.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        bool revenue = records.Any(r => r.Record.Networks.Values.Any(n => n.Revenue > 0));
        var slots = StudyFigures.For(revenue).Where(f => FigureNames.Contains(f.Name))
            .SelectMany(f => f.PerNetwork ? allNetworks.Prepend(null).Select(n => (Figure: f, Network: n)) : [(f, (string?)null)])
            .ToList();

        var samples = order.Select((_, g) => Sample.Of(records.Where(r => r.Record.Configuration == g).ToList())).ToList();
        var groups = new List<VariantGroup>();
        var differences = new List<IReadOnlyList<ComparisonRow>>();
        for (int g = 0; g < order.Count; g++)
        {
            var sample = samples[g];
            var figures = new FigureEstimate[slots.Count];
            var rows = new ComparisonRow[g == 0 ? 0 : slots.Count];
            Parallel.For(0, slots.Count, i =>
            {
                var (figure, network) = slots[i];
                var statistic = sample.ByDevice(figure.Statistic(sample.Sessions, network));
                figures[i] = new FigureEstimate(figure, network, statistic(UnitStatistics.Whole(sample.Devices)),
                    sample.Devices < MinDevices ? null : bootstrap.Of(sample.Devices, statistic));
                if (g == 0 || IsTotal(figure)) return;
                var first = samples[0];
                var against = first.ByDevice(figure.Statistic(first.Sessions, network));
                rows[i] = new ComparisonRow(figure, network, sample.Devices < MinDevices || first.Devices < MinDevices
                    ? new Comparison(against(UnitStatistics.Whole(first.Devices)), figures[i].Value, null)
                    : bootstrap.Independent(first.Devices, against, sample.Devices, statistic));
            });
            groups.Add(new VariantGroup(order[g], sample.Devices, sample.Sessions.Count, figures));
            differences.Add(rows.Where(r => r is not null).ToList());
        }
        return new VariantEstimates(allNetworks, groups, differences);
    }

    /// <summary>A group's sessions, and for each of its devices the indices of that device's sessions.</summary>
    private sealed record Sample(IReadOnlyList<SessionRecord> Sessions, int[][] SessionsOfDevice)
    {
        public int Devices => SessionsOfDevice.Length;

        public static Sample Of(List<(SessionRecord Record, int Device)> records)
        {
            var byDevice = records.Select((r, i) => (r.Device, Index: i)).GroupBy(x => x.Device).OrderBy(g => g.Key)
                .Select(g => g.Select(x => x.Index).ToArray()).ToArray();
            return new Sample(records.Select(r => r.Record).ToList(), byDevice);
        }

        /// <summary>A figure of sessions as a figure of devices: the devices drawn give all their sessions.</summary>
        public UnitStatistic ByDevice(UnitStatistic ofSessions) => devices =>
        {
            var drawn = new List<int>();
            foreach (int d in devices) drawn.AddRange(SessionsOfDevice[d]);
            return ofSessions(CollectionsMarshal.AsSpan(drawn));
        };
    }
}
