/*
 * Turns the mediation's figures into the report's text: three tables, and notes on what the tables
 * leave open. Write prints it all in the order networks, units, notes, errors. Networks and Units
 * share one row layout, with headings from Figures and values from Cells, and both take their
 * amounts from Revenue. Nothing is kept between calls, and the cells are formatted with the
 * invariant culture, so the machine's locale does not change them.
 */
using System.Globalization;
using Spindle.Platform.AdNetworks;
using Spindle.Tools.Output;

namespace Spindle.Tools.Report;

/// <summary>The report's tables: per network, per unit, and errors by message; and the notes that read them.</summary>
public static class ReportTables
{
    /// <summary>
    /// Matches Cells position for position: a heading added, dropped or moved here needs the same
    /// change there, or values land under the wrong heading.
    /// </summary>
    private static readonly string[] Figures =
    [
        ">requests", ">fills", ">fills/req", ">median", ">p95", ">shows", ">closes", ">load errors", ">show errors", ">est. revenue",
    ];

    private const string LatencyNote = " (fills/req: fills per load request; load latency, median and p95: from a request to its ready)";

    /// <summary>
    /// Takes a fraction, so 0.375 gives "37.5%"; null gives "-", which keeps an unknown rate apart
    /// from a real "0.0%".
    /// </summary>
    public static string Percent(double? rate) =>
        rate is { } r ? (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-";

    public static string Seconds(double? seconds) =>
        seconds is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-";

    /// <summary>An estimated amount in the eCPM's currency, "0.0270"; "-" when unknown.</summary>
    public static string Amount(double? amount) =>
        amount is { } a ? a.ToString("0.0000", CultureInfo.InvariantCulture) : "-";

    private static string[] Cells(AdFigures f, double? revenue) =>
    [
        Count(f.Requests), Count(f.Fills), Percent(f.FillsPerRequest), Seconds(f.LatencyMedian), Seconds(f.Latency95),
        Count(f.Shows), Count(f.Closes), Count(f.LoadErrors), Count(f.ShowErrors), Amount(revenue),
    ];

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static TextTable Networks(MediationFigures figures, AdSandboxSettings? sandbox = null)
    {
        var table = new TextTable("per network" + LatencyNote, ["network", .. Figures]);
        // Revenue.OfNetwork adds up only the units that have an eCPM, so a network's amount can
        // cover just part of its shows.
        foreach (var (network, f) in figures.Networks) table.Add([network, .. Cells(f, Revenue.OfNetwork(figures, network, sandbox))]);
        return table;
    }

    public static TextTable Units(MediationFigures figures, AdSandboxSettings? sandbox = null)
    {
        // The eCPM column is not among the shared cells, so each row adds it at the end. A unit
        // with an eCPM of 2.50 and 40 shows gets 40 * 2.50 / 1000 = "0.1000" as its revenue.
        var table = new TextTable("per unit" + LatencyNote, ["network", "ad type", "unit", .. Figures, ">eCPM"]);
        foreach (var (unit, f) in figures.Units)
            table.Add([unit.Network, unit.Format, unit.UnitId, .. Cells(f, Revenue.OfUnit(unit, f, sandbox)), Revenue.Ecpm(unit, sandbox) is { } e ? e.ToString("0.00", CultureInfo.InvariantCulture) : "-"]);
        return table;
    }

    public static TextTable Errors(MediationFigures figures)
    {
        var table = new TextTable("errors by message", "network", "unit", "message", ">count");
        // Units keep the order the figures give them; within a unit the most frequent message
        // comes first, and ordinal order settles equal counts so that the rows repeat.
        foreach (var (unit, f) in figures.Units)
            foreach (var (message, count) in f.Errors.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal))
                table.Add(unit.Network, unit.UnitId, message, Count(count));
        return table;
    }

    /// <summary>What the columns do not say by themselves: failed shows, loads still waiting, a p95 left out, revenue without an eCPM.</summary>
    public static IEnumerable<string> Notes(MediationFigures figures, AdSandboxSettings? sandbox)
    {
        // Summed from the units, since the first two notes speak of all units together.
        var all = new AdFigures();
        foreach (var (_, f) in figures.Units) all.Add(f);
        if (all.ShowErrors > 0)
            yield return $"show errors: {all.ShowErrors} failure{Plural(all.ShowErrors)} of an ad that was ready (a failed show) answer no load request; " +
                         "fills + load errors never exceed the requests";
        if (all.Unanswered > 0)
            yield return $"{all.Unanswered} request{Plural(all.Unanswered)} had no answer when the events end (counted as requests without a fill)";
        if (figures.Units.Any(u => u.Figures.LatencySeconds.Count == 1))
            yield return $"p95: \"-\" where fewer than {AdFigures.MinLoadsForP95} loads were timed";
        // Only units that showed raise the second note: one without shows or an eCPM also has "-"
        // as its revenue, but there is nothing to price.
        if (sandbox is null) yield return "est. revenue: no sandbox settings were read";
        else if (figures.Units.Any(u => u.Figures.Shows > 0 && Revenue.Ecpm(u.Unit, sandbox) is null))
            yield return "est. revenue: \"-\" for a unit the sandbox gives no \"ecpm\"";
    }

    private static string Plural(int n) => n == 1 ? "" : "s";

    public static void Write(MediationFigures figures, Terminal terminal, AdSandboxSettings? sandbox = null)
    {
        Networks(figures, sandbox).Write(terminal);
        terminal.Out.WriteLine();
        Units(figures, sandbox).Write(terminal);
        terminal.Out.WriteLine();
        foreach (var note in Notes(figures, sandbox)) terminal.Out.WriteLine(note);
        terminal.Out.WriteLine();
        var errors = Errors(figures);
        if (errors.Rows.Count == 0) terminal.Out.WriteLine("errors by message: none");
        else errors.Write(terminal);
    }
}
