using System.Globalization;
using Spindle.Tools.Output;

namespace Spindle.Tools.Simulate;

/// <summary>
/// The tables of `spindle simulate`: one per configuration (all networks and each one, every figure with its 95%
/// interval), and the difference of two with the interval of each difference and whether it is significant.
/// </summary>
public static class SimulationTables
{
    /// <summary>A name for each configuration: its file name, or the path as given when two file names are the same.</summary>
    public static IReadOnlyList<string> Labels(IReadOnlyList<string> files)
    {
        var names = files.Select(Path.GetFileName).ToList();
        return names.Distinct().Count() == names.Count ? names.Select(n => n ?? "")!.ToList() : files;
    }

    /// <summary>"0.77 s (0.70–0.85)": the value and its interval; the value alone without one, "-" without a value.</summary>
    public static string Cell(FigureEstimate? f) =>
        f?.Value is null ? "-" : f.Ci95 is null ? f.Figure.Format(f.Value) : $"{f.Figure.Format(f.Value)} ({f.Figure.FormatInterval(f.Ci95)})";

    public static TextTable Configuration(ConfigurationEstimate config, string title, IReadOnlyList<string> networks)
    {
        var table = new TextTable(title, ["figure", ">all", .. networks.Select(n => ">" + n)]);
        table.Add(["sessions", Count(config.Sessions), .. networks.Select(_ => "")]);
        table.Add(["failed sessions", Count(config.Failed), .. networks.Select(_ => "")]);
        foreach (var f in config.Figures.Where(f => f.Network is null))
            table.Add([f.Figure.Name, Cell(f), .. networks.Select(n => f.Figure.PerNetwork ? Cell(config.Get(f.Figure.Name, n)) : "")]);
        return table;
    }

    public static TextTable Difference(StudyEstimates study, string labelA, string labelB)
    {
        var table = new TextTable($"difference: {labelB} against {labelA}, paired over {Count(study.Pairs)} seed{(study.Pairs == 1 ? "" : "s")}",
            "figure", ">" + labelA, ">" + labelB, ">difference", ">95% interval", "significant");
        foreach (var row in study.Comparison)
        {
            if (row.Network is not null && !row.Figure.NetworksInDifference) continue;
            var f = row.Figure;
            var c = row.Comparison;
            table.Add(row.Network is null ? f.Name : "  " + row.Network, f.Format(c.A), f.Format(c.B),
                c.Difference is { } d ? Change(f, c.A!.Value, d) : "-", f.FormatDifferenceInterval(c.Ci95),
                c.Ci95 is null ? "-" : c.Significant ? "yes" : "no");
        }
        return table;
    }

    private static string Change(StudyFigure f, double a, double d)
    {
        var text = f.FormatDifference(d);
        // a relative change, except for shares (their difference is already in points)
        if (!f.Relative || a == 0 || d == 0) return text;
        return text + " (" + StudyFigure.Signed(d / a * 100, "0.0") + "%)";
    }

    public static void Write(StudyEstimates study, StudyInfo info, Shard? shard, Terminal terminal)
    {
        var (from, to) = shard?.Range(info.Sessions) ?? (0, info.Sessions);
        foreach (var c in study.Configurations)
        {
            var title = $"{c.Label}: {Count(to - from)} sessions, seeds {Count(info.Seed + from)} to {Count(info.Seed + to - 1)}" +
                        (shard is { } part ? $" (part {part} of the study)" : "");
            Configuration(c, title, study.Networks).Write(terminal);
            terminal.Out.WriteLine();
        }
        if (study.Configurations.Count == 2)
        {
            Difference(study, study.Configurations[0].Label, study.Configurations[1].Label).Write(terminal);
            terminal.Out.WriteLine();
        }
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
