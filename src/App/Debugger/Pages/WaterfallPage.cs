/*
 * Builds a table of ad units per placement, headed by a revenue summary per network. Build first
 * flattens the units of all placements to add up shows and revenue, then goes through the
 * placements again for their unit rows. Both tables use the same column constants, so the amounts
 * end at the same right edge. Figures that are unknown arrive as null and are shown as "-" or "no
 * eCPM", which keeps them apart from a real zero.
 */
using System.Globalization;
using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>
/// Each placement's units in the order the configuration gives them, with the eCPM of the ad simulation, the fills per
/// request, the median load time and the estimated revenue of this run; above them the revenue per network.
/// </summary>
internal static class WaterfallPage
{
    // unit columns: index, network, unit id, eCPM, fills per request, median load, revenue
    private const float Index = 12, Net = 30, Id = 86, Ecpm = 246, Fill = 306, Load = 390, Money = 452;

    public static List<DebuggerLine> Build(DebuggerSnapshot s)
    {
        var lines = DebuggerLine.Note("Units in the configured order. eCPM from the ad simulation's settings; fill is fills per load request this run; revenue is shows × eCPM / 1000.").ToList();
        if (s.Placements.Count == 0)
        {
            lines.Add(DebuggerLine.Plain("The mediation has no placements yet (it starts with the start-up scene).", Dim));
            return lines;
        }
        // Flattened because a network's units may be spread over several placements; the summary
        // counts them together.
        var units = s.Placements.SelectMany(p => p.Units).ToList();
        lines.Add(DebuggerLine.Heading("Estimated revenue"));
        foreach (var network in units.GroupBy(u => u.Network))
        {
            var shows = network.Sum(u => u.Impressions);
            // One unit with an eCPM is enough to show an amount. Units without revenue add 0, so
            // shows of unpriced units are counted but not valued.
            var priced = network.Any(u => u.Ecpm is not null);
            // The amount starts 100 left of the Money column and is 100 wider, so its right edge
            // still falls on Right.
            lines.Add(new DebuggerLine()
                .Text(Net, 120, network.Key, Plain)
                .Text(150, 150, Count(shows, "show"), Plain)
                .Text(Money - 100, Right - Money + 100, priced ? Amount(network.Sum(u => u.Revenue ?? 0)) : "no eCPM", priced ? Good : Dim, right: true));
        }
        lines.Add(new DebuggerLine()
            .Text(Net, 120, "all", Heading)
            .Text(150, 150, Count(units.Sum(u => u.Impressions), "show"), Plain)
            .Text(Money - 100, Right - Money + 100, Amount(units.Sum(u => u.Revenue ?? 0)), Heading, right: true));

        foreach (var p in s.Placements)
        {
            // The next index is shown for the "Rotate" type alone; other types print just their
            // name.
            lines.Add(new DebuggerLine { Height = DebuggerLine.HeadingHeight, Shade = Bar }
                .Text(Left, 250, p.Name, Heading, HeadingSize)
                .Text(262, Right - 262, p.ShowType + (p.ShowType == "Rotate" ? ", next " + p.NextIndex : ""), Dim));
            if (p.Units.Count == 0)
            {
                lines.Add(DebuggerLine.Plain("no units", Dim, Net));
                continue;
            }
            // The header cells repeat the positions and widths of the unit rows below; change both
            // together or the captions drift off their columns.
            lines.Add(new DebuggerLine()
                .Text(Net, 54, "net", Dim).Text(Id, 156, "unit id", Dim).Text(Ecpm, 56, "eCPM", Dim, right: true)
                .Text(Fill, 80, "fill/req", Dim, right: true).Text(Load, 58, "load", Dim, right: true)
                .Text(Money, Right - Money, "revenue", Dim, right: true));
            // A unit row takes seven cells, and a LineSlot draws at most eight.
            foreach (var u in p.Units)
                lines.Add(new DebuggerLine()
                    .Text(Index, 16, u.Index.ToString(CultureInfo.InvariantCulture), Dim)
                    .Text(Net, 54, u.Network, Plain)
                    .Text(Id, 156, u.UnitId, Plain, middle: true)
                    .Text(Ecpm, 56, u.Ecpm is { } e ? e.ToString("0.00", CultureInfo.InvariantCulture) : "-", u.Ecpm is null ? Dim : Plain, right: true)
                    .Text(Fill, 80, FillText(u), u.FillsPerRequest is null ? Dim : Plain, right: true)
                    .Text(Load, 58, u.MedianLoadSeconds is { } l ? DebuggerText.Short(l) : "-", u.MedianLoadSeconds is null ? Dim : Plain, right: true)
                    .Text(Money, Right - Money, u.Revenue is { } r ? Amount(r) : "-", u.Revenue is > 0 ? Good : Dim, right: true));
        }
        return lines;
    }

    /// <summary>
    /// A null rate gives "-"; otherwise the request count follows the percentage, to show how few
    /// loads it may rest on.
    /// </summary>
    private static string FillText(UnitView u) =>
        u.FillsPerRequest is { } f ? DebuggerText.Percent(f) + " of " + u.Requests.ToString(CultureInfo.InvariantCulture) : "-";

    /// <summary>An estimated amount: "0.0270" (in the eCPM's currency).</summary>
    public static string Amount(double amount) => amount.ToString("0.0000", CultureInfo.InvariantCulture);

    private static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
}
