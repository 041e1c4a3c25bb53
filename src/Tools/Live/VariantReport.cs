/*
 * Compares the variant groups of a live test from one loaded set of device events, as text tables
 * and optionally as JSON and a chart. Run cuts the events into sessions, has VariantEstimates work
 * out the figures once, and hands that one result to the table, JSON and chart writers, so they
 * agree on the numbers. Groups and differences are matched by index, with index 0 as the group
 * that the rest are compared with. The table and JSON builders write nothing themselves: they
 * return objects that Run prints or saves.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Spindle.Tools.Output;
using Spindle.Tools.Report;
using Spindle.Tools.Simulate;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Live;

/// <summary>
/// `spindle report DIR... --by variant [--json FILE] [--chart FILE.png]`: the groups of a live A/B test compared, read
/// as `spindle simulate` reads its configurations: one table per group (every figure with its 95% interval, for all
/// networks and each one), then each group against the first (the difference, its interval, whether it is significant).
/// </summary>
public static class VariantReport
{
    /// <summary>
    /// Written as the "format" value of the JSON, where a reader can tell which layout it has.
    /// </summary>
    public const string Format = "spindle-report-variants 1";

    /// <summary>
    /// Returns 1 when the input cannot be loaded or a requested file is not written, otherwise 0.
    /// </summary>
    public static int Run(ReportRequest request, Terminal terminal)
    {
        var input = MediationReport.Load(request, terminal);
        if (input is null) return 1;
        var sessions = LiveGroups.Split(input.Devices);
        // One instance serves all the estimates, so the draws and seed printed below are the ones
        // behind the intervals.
        var bootstrap = new Bootstrap();
        var estimates = VariantEstimates.Of(sessions, input.Sandbox, bootstrap);
        var experiments = LiveGroups.Experiments(input.Devices);

        // These figures are for the heading only and ignore variants: each device's events go in
        // as one run, closed by EndSession before the next device's begin.
        var all = new MediationFigures();
        foreach (var d in input.Devices)
        {
            all.Add(d.Events);
            all.EndSession();
        }
        terminal.Out.WriteLine(MediationReport.Heading(input.Devices, all));
        terminal.Out.WriteLine(experiments.Count == 0
            ? "experiment: no event names one (no variant field): every session is " + LiveGroups.NoVariant
            : $"experiment{(experiments.Count == 1 ? "" : "s")} {string.Join(", ", experiments)}: {Count(estimates.Groups.Count, "group")}, " +
              $"{Count(input.Devices.Count, "device")} (data folders), {Count(sessions.Count, "session")}");
        terminal.Out.WriteLine($"intervals: 95%, a bootstrap over the devices of each group ({bootstrap.Draws} draws, seed {bootstrap.Seed}); " +
                               "differences against the first group from two independent samples, of the figures per session and per request " +
                               "(the groups differ in size, so their totals are not compared)");
        if (input.Sandbox is not null) terminal.Out.WriteLine($"prices: {input.SandboxName} (revenue = shows x \"ecpm\" / 1000)");
        terminal.Out.WriteLine();
        // The groups come in the order of LiveGroups.Order, so sessions without a variant are last
        // and become the base of comparison only when there is no other group.
        foreach (var g in estimates.Groups)
        {
            Group(g, estimates.Networks).Write(terminal);
            terminal.Out.WriteLine();
        }
        // Starts at 1 because the first group has no rows against itself; a test with a single
        // group prints no difference table.
        for (int g = 1; g < estimates.Groups.Count; g++)
        {
            Difference(estimates.Groups[0], estimates.Groups[g], estimates.Differences[g]).Write(terminal);
            terminal.Out.WriteLine();
        }

        // A failed JSON write sets the code but does not return, so the chart is still tried.
        int code = 0;
        if (request.Json is { } json &&
            !ReportFiles.Write(json, () => ReportFiles.WriteText(json, Json(estimates, experiments, sessions, input).ToJsonString(ReportJson.Written) + "\n"), "JSON", terminal))
            code = 1;
        if (request.Chart is { } chart)
        {
            if (!ReportFiles.Write(chart, () => VariantChart.Save(estimates, chart), "chart", terminal)) code = 1;
            else terminal.Out.WriteLine($"chart: {chart}");
        }
        return code;
    }

    public static TextTable Group(VariantGroup g, IReadOnlyList<string> networks)
    {
        var table = new TextTable($"{g.Variant}: {Count(g.Devices, "device")}, {Count(g.Sessions, "session")}",
            ["figure", ">all", .. networks.Select(n => ">" + n)]);
        // One row per figure, taken from its all-networks estimate. A figure not kept per network
        // gets blank cells, since TextTable.Add throws unless the cells match the columns: with
        // two networks, its row is name, value, "", "".
        foreach (var f in g.Figures.Where(f => f.Network is null))
            table.Add([f.Figure.Name, SimulationTables.Cell(f), .. networks.Select(n => f.Figure.PerNetwork ? SimulationTables.Cell(g.Get(f.Figure.Name, n)) : "")]);
        return table;
    }

    public static TextTable Difference(VariantGroup first, VariantGroup group, IReadOnlyList<ComparisonRow> rows)
    {
        var table = new TextTable($"difference: {group.Variant} against {first.Variant}",
            "figure", ">" + first.Variant, ">" + group.Variant, ">difference", ">95% interval", "significant");
        foreach (var row in rows)
        {
            // Leaves some figures' network rows out of the table only; Json still writes them.
            if (row.Network is not null && !row.Figure.NetworksInDifference) continue;
            var f = row.Figure;
            var c = row.Comparison;
            // A network's row is indented under its figure's all-networks row, which comes just
            // before it in the estimates. Without an interval, as when either group has fewer than
            // VariantEstimates.MinDevices devices, significance shows "-" rather than "no".
            table.Add(row.Network is null ? f.Name : "  " + row.Network, f.Format(c.A), f.Format(c.B),
                c.Difference is { } d ? f.FormatDifference(d) : "-", f.FormatDifferenceInterval(c.Ci95),
                c.Ci95 is null ? "-" : c.Significant ? "yes" : "no");
        }
        return table;
    }

    /// <summary>
    /// {"format", "experiments", "intervals", "groups": [{"variant", "devices", "sessions", "figures": [...],
    /// "against": the first group's variant or null, "difference": [...], and the group's mediation figures}]}.
    /// </summary>
    public static JsonObject Json(VariantEstimates estimates, IReadOnlyList<string> experiments, IReadOnlyList<LiveSession> sessions, ReportInput input)
    {
        // The sessions must be the list the estimates were made from, because they are matched to
        // groups by variant name.
        var groups = new JsonArray();
        for (int g = 0; g < estimates.Groups.Count; g++)
        {
            var group = estimates.Groups[g];
            var mediation = new MediationFigures();
            foreach (var s in sessions.Where(s => s.Variant == group.Variant))
            {
                // EndSession closes each session here, not each device as in Run, because a
                // device's sessions may belong to different groups.
                mediation.Add(s.Events);
                mediation.EndSession();
            }
            // The keys set below go into this same object, and would replace any of the same name
            // already in it.
            var o = ReportJson.Group(group.Variant, mediation, group.Devices, input.Sandbox);
            o["sessions"] = group.Sessions;
            o["figures"] = new JsonArray(group.Figures.Select(f => (JsonNode)new JsonObject
            {
                ["figure"] = f.Figure.Name,
                ["network"] = f.Network ?? StudyJson.All,
                ["value"] = f.Value,
                ["ci95_low"] = f.Ci95?.Low,
                ["ci95_high"] = f.Ci95?.High,
            }).ToArray());
            // For the first group both this and "difference" are present but null, which differs
            // from the empty array of a group with no rows.
            o["against"] = g == 0 ? null : estimates.Groups[0].Variant;
            o["difference"] = g == 0 ? null : new JsonArray(estimates.Differences[g].Select(r => (JsonNode)new JsonObject
            {
                ["figure"] = r.Figure.Name,
                ["network"] = r.Network ?? StudyJson.All,
                ["a"] = r.Comparison.A,
                ["b"] = r.Comparison.B,
                ["difference"] = r.Comparison.Difference,
                ["ci95_low"] = r.Comparison.Ci95?.Low,
                ["ci95_high"] = r.Comparison.Ci95?.High,
                ["significant"] = r.Comparison.Significant,
            }).ToArray());
            groups.Add(o);
        }
        return new JsonObject
        {
            ["format"] = Format,
            ["experiments"] = new JsonArray(experiments.Select(e => (JsonNode)JsonValue.Create(e)!).ToArray()),
            ["intervals"] = "95%, bootstrap over the devices of each group",
            ["groups"] = groups,
        };
    }

    /// <summary>
    /// Only adds an "s", so it suits nouns with a regular plural: 0 gives "0 devices", 1 gives "1
    /// device".
    /// </summary>
    private static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
}
