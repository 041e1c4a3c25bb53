using System.Globalization;
using Spindle.Tools.Output;

namespace Spindle.Tools.Report;

/// <summary>The report's tables: per network, per unit, and errors by message.</summary>
public static class ReportTables
{
    private static readonly string[] Figures =
        [">requests", ">fills", ">fill rate", ">median", ">p95", ">shows", ">closes", ">errors"];

    private const string LatencyNote = " (load latency, median and p95: from a request to its ready)";

    public static string Percent(double? rate) =>
        rate is { } r ? (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-";

    public static string Seconds(double? seconds) =>
        seconds is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-";

    private static string[] Cells(AdFigures f) =>
    [
        Count(f.Requests), Count(f.Fills), Percent(f.FillRate), Seconds(f.LatencyMedian), Seconds(f.Latency95),
        Count(f.Shows), Count(f.Closes), Count(f.ErrorCount),
    ];

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static TextTable Networks(MediationFigures figures)
    {
        var table = new TextTable("per network" + LatencyNote, ["network", .. Figures]);
        foreach (var (network, f) in figures.Networks) table.Add([network, .. Cells(f)]);
        return table;
    }

    public static TextTable Units(MediationFigures figures)
    {
        var table = new TextTable("per unit" + LatencyNote, ["network", "ad type", "unit", .. Figures]);
        foreach (var (unit, f) in figures.Units) table.Add([unit.Network, unit.Format, unit.UnitId, .. Cells(f)]);
        return table;
    }

    public static TextTable Errors(MediationFigures figures)
    {
        var table = new TextTable("errors by message", "network", "unit", "message", ">count");
        foreach (var (unit, f) in figures.Units)
            foreach (var (message, count) in f.Errors.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal))
                table.Add(unit.Network, unit.UnitId, message, Count(count));
        return table;
    }

    public static void Write(MediationFigures figures, Terminal terminal)
    {
        Networks(figures).Write(terminal);
        terminal.Out.WriteLine();
        Units(figures).Write(terminal);
        terminal.Out.WriteLine();
        var errors = Errors(figures);
        if (errors.Rows.Count == 0) terminal.Out.WriteLine("errors by message: none");
        else errors.Write(terminal);
    }
}
