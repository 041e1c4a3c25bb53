using System.Globalization;
using Spindle.Tools.Output;
using Spindle.Tools.Report;

namespace Spindle.Tools.Simulate;

/// <summary>The tables of `spindle simulate`: one per configuration (all networks and each one), and the difference of two.</summary>
public static class SimulationTables
{
    private sealed record Figure(
        string Name,
        Func<ConfigurationFigures, string?, double?> Value,
        Func<double?, string> Format,
        Func<double, string> FormatDifference,
        bool PerNetwork,
        bool Relative = true);

    private static readonly Figure[] Figures =
    [
        new("sessions", (c, _) => c.Sessions, Count, SignedCount, false),
        new("failed sessions", (c, _) => c.FailedSessions, Count, SignedCount, false),
        new("level completions", (c, _) => c.LevelCompletions, Count, SignedCount, false),
        new("level-end opportunities", (c, _) => c.Opportunities, Count, SignedCount, false),
        new("shows", (c, n) => c.ShowsOf(n), Count, SignedCount, true),
        new("fill rate (shows per opportunity)", (c, n) => c.FillRate(n), ReportTables.Percent, Points, true, Relative: false),
        new("loads started", (c, n) => Of(c, n)?.Requests, Count, SignedCount, true),
        new("load errors", (c, n) => Of(c, n)?.LoadErrors, Count, SignedCount, true),
        new("request to ready, median", (c, n) => Of(c, n)?.LatencyMedian, ReportTables.Seconds, SignedSeconds, true),
        new("request to ready, p95", (c, n) => Of(c, n)?.Latency95, ReportTables.Seconds, SignedSeconds, true),
        new("ads per session", (c, n) => c.AdsPerSession(n), Decimal2, d => Signed(d, "0.00"), true),
    ];

    private static readonly Figure RevenueFigure =
        new("estimated revenue", (c, n) => c.Revenue(n), Money, d => Signed(d, "0.000"), true);

    private static AdFigures? Of(ConfigurationFigures c, string? network) =>
        network is null ? c.All : c.Networks.GetValueOrDefault(network);

    private static IEnumerable<Figure> FiguresOf(IReadOnlyList<ConfigurationFigures> configs) =>
        configs.Any(c => c.HasRevenue) ? Figures.Append(RevenueFigure) : Figures;

    /// <summary>The networks of every configuration, so the tables have the same columns.</summary>
    public static IReadOnlyList<string> NetworksOf(IReadOnlyList<ConfigurationFigures> configs) =>
        configs.SelectMany(c => c.Networks.Keys).Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>A name for each configuration: its file name, or the path as given when two file names are the same.</summary>
    public static IReadOnlyList<string> Labels(IReadOnlyList<string> files)
    {
        var names = files.Select(Path.GetFileName).ToList();
        return names.Distinct().Count() == names.Count ? names.Select(n => n ?? "")!.ToList() : files;
    }

    public static TextTable Configuration(ConfigurationFigures config, string title, IReadOnlyList<ConfigurationFigures> all)
    {
        var networks = NetworksOf(all);
        var table = new TextTable(title, ["figure", ">all", .. networks.Select(n => ">" + n)]);
        foreach (var f in FiguresOf(all))
            table.Add([f.Name, f.Format(f.Value(config, null)), .. networks.Select(n => f.PerNetwork ? f.Format(f.Value(config, n)) : "")]);
        return table;
    }

    public static TextTable Difference(ConfigurationFigures a, ConfigurationFigures b, string labelA, string labelB)
    {
        var all = new[] { a, b };
        var table = new TextTable($"difference: {labelB} against {labelA}", "figure", ">" + labelA, ">" + labelB, ">difference");
        foreach (var f in FiguresOf(all))
        {
            table.Add(Row(f, f.Name, null));
            if (f.Name is "shows" or "fill rate (shows per opportunity)" or "estimated revenue")
                foreach (var n in NetworksOf(all)) table.Add(Row(f, $"  {n}", n));
        }
        return table;

        string[] Row(Figure f, string name, string? network)
        {
            var (x, y) = (f.Value(a, network), f.Value(b, network));
            return [name, f.Format(x), f.Format(y), x is { } p && y is { } q ? Change(f, p, q) : "-"];
        }
    }

    private static string Change(Figure f, double a, double b)
    {
        var text = f.FormatDifference(b - a);
        // a relative change, except for rates (their difference is already in points)
        if (!f.Relative || a == 0 || b == a) return text;
        return text + " (" + Signed((b - a) / a * 100, "0.0") + "%)";
    }

    public static void Write(IReadOnlyList<ConfigurationFigures> configs, IReadOnlyList<string> labels, SimulationPlan plan, Terminal terminal)
    {
        for (int i = 0; i < configs.Count; i++)
        {
            var title = $"{labels[i]}: {Count(plan.Sessions)} sessions of {Count(plan.Levels)} level{(plan.Levels == 1 ? "" : "s")}, " +
                        $"seeds {Count(plan.Seed)} to {Count(plan.Seed + plan.Sessions - 1)}";
            Configuration(configs[i], title, configs).Write(terminal);
            terminal.Out.WriteLine();
        }
        if (configs.Count == 2)
        {
            Difference(configs[0], configs[1], labels[0], labels[1]).Write(terminal);
            terminal.Out.WriteLine();
        }
    }

    private static string Count(double? n) => n is { } v ? v.ToString("0", CultureInfo.InvariantCulture) : "-";
    private static string Decimal2(double? n) => n is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) : "-";
    private static string Money(double? n) => n is { } v ? v.ToString("0.000", CultureInfo.InvariantCulture) : "-";

    private static string Signed(double d, string format)
    {
        var text = Math.Abs(d).ToString(format, CultureInfo.InvariantCulture);
        if (text.Trim('0', '.').Length == 0) return text; // rounds to zero: no sign
        return (d < 0 ? "-" : "+") + text;
    }

    private static string SignedCount(double d) => Signed(d, "0");
    private static string Points(double d) => Signed(d * 100, "0.0") + " pp";
    private static string SignedSeconds(double d) => Signed(d, "0.00") + " s";
}
