using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>A figure of one configuration (all networks when <see cref="Network"/> is null) with its 95% interval.</summary>
public sealed record FigureEstimate(StudyFigure Figure, string? Network, double? Value, Interval? Ci95);

/// <summary>The figures of one configuration over the sessions that ran.</summary>
public sealed record ConfigurationEstimate(string Label, int Sessions, int Failed, IReadOnlyList<FigureEstimate> Figures)
{
    public FigureEstimate? Get(string figure, string? network = null) =>
        Figures.FirstOrDefault(f => f.Figure.Name == figure && f.Network == network);
}

/// <summary>A figure of two configurations over the same seeds, and the interval of their difference.</summary>
public sealed record ComparisonRow(StudyFigure Figure, string? Network, Comparison Comparison);

/// <summary>
/// The figures of a study with their intervals. Each configuration's figures come from a bootstrap over its sessions
/// that ran; the difference of two configurations from a paired bootstrap over the seeds both played to the end
/// (session i of A and of B share their seed, so each draw takes the same seeds on both sides). Every interval draws
/// from the study's seed, so the same sessions give the same figures.
/// </summary>
public sealed class StudyEstimates
{
    private StudyEstimates(IReadOnlyList<string> networks, IReadOnlyList<ConfigurationEstimate> configurations,
        IReadOnlyList<ComparisonRow> comparison, int pairs, bool hasRevenue)
    {
        Networks = networks;
        Configurations = configurations;
        Comparison = comparison;
        Pairs = pairs;
        HasRevenue = hasRevenue;
    }

    /// <summary>The networks of every configuration, so the tables have the same columns.</summary>
    public IReadOnlyList<string> Networks { get; }
    public IReadOnlyList<ConfigurationEstimate> Configurations { get; }
    /// <summary>The second configuration against the first; empty for one configuration.</summary>
    public IReadOnlyList<ComparisonRow> Comparison { get; }
    /// <summary>Seeds played to the end under both configurations.</summary>
    public int Pairs { get; }
    /// <summary>True when some unit that showed has an eCPM in the sandbox.</summary>
    public bool HasRevenue { get; }

    public ComparisonRow? Compared(string figure, string? network = null) =>
        Comparison.FirstOrDefault(r => r.Figure.Name == figure && r.Network == network);

    /// <summary>
    /// The estimates of sessions of one or two configurations (<paramref name="labels"/> in order), of every figure or
    /// of those named in <paramref name="only"/>.
    /// </summary>
    public static StudyEstimates Of(IReadOnlyList<SessionRecord> sessions, IReadOnlyList<string> labels, Bootstrap bootstrap,
        IReadOnlyCollection<string>? only = null)
    {
        var networks = sessions.SelectMany(s => s.Networks.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        bool revenue = sessions.Any(s => s.Networks.Values.Any(n => n.Revenue > 0));
        var slots = StudyFigures.For(revenue).Where(f => only is null || only.Contains(f.Name))
            .SelectMany(f => f.PerNetwork ? networks.Prepend(null).Select(n => (Figure: f, Network: n)) : [(f, (string?)null)])
            .ToList();

        var configurations = new List<ConfigurationEstimate>();
        for (int c = 0; c < labels.Count; c++)
        {
            var of = sessions.Where(s => s.Configuration == c).OrderBy(s => s.Index).ToList();
            var ran = of.Where(s => !s.Failed).ToList();
            var figures = new FigureEstimate[slots.Count];
            var whole = UnitStatistics.Whole(ran.Count);
            Parallel.For(0, slots.Count, i =>
            {
                var (figure, network) = slots[i];
                var statistic = figure.Statistic(ran, network);
                figures[i] = new FigureEstimate(figure, network, ran.Count == 0 ? null : statistic(whole), bootstrap.Of(ran.Count, statistic));
            });
            configurations.Add(new ConfigurationEstimate(labels[c], ran.Count, of.Count - ran.Count, figures));
        }

        var comparison = new List<ComparisonRow>();
        int pairs = 0;
        if (labels.Count == 2)
        {
            var b = sessions.Where(s => s.Configuration == 1 && !s.Failed).ToDictionary(s => s.Index);
            var pairedA = new List<SessionRecord>();
            var pairedB = new List<SessionRecord>();
            foreach (var a in sessions.Where(s => s.Configuration == 0 && !s.Failed).OrderBy(s => s.Index))
                if (b.TryGetValue(a.Index, out var other))
                {
                    pairedA.Add(a);
                    pairedB.Add(other);
                }
            pairs = pairedA.Count;
            var rows = new ComparisonRow[slots.Count];
            Parallel.For(0, slots.Count, i =>
            {
                var (figure, network) = slots[i];
                rows[i] = new ComparisonRow(figure, network,
                    bootstrap.Paired(pairs, figure.Statistic(pairedA, network), figure.Statistic(pairedB, network)));
            });
            comparison.AddRange(rows);
        }
        return new StudyEstimates(networks, configurations, comparison, pairs, revenue);
    }
}
