/*
 * Groups the snapshot's timeline by placement and lays it out as drawable debugger lines. Build
 * adds a tappable heading with totals per placement, then passes entries to Entry, which places
 * one row's columns and asks Describe for the latency and detail text. Whether a group is open is
 * looked up in the actions' Expanded set under a key made from the placement name, so the page
 * holds no state between builds. The session's text export calls Describe too, so a change of
 * wording shows in both.
 */
using Spindle.Platform.Rendering;
using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>Per placement its latest requests, readies, errors, shows and closes, newest first, with their latencies.</summary>
internal static class TimelinePage
{
    public const int Collapsed = 6;
    private const float Time = 12, Net = 110, Id = 160, Kind = 282, What = 352;

    public static List<DebuggerLine> Build(DebuggerSnapshot s, DebuggerActions act)
    {
        var lines = DebuggerLine.Note("Newest first. Latency: ready and error since the request, showed since the show, closed: time on screen. Tap a placement for all its steps.").ToList();
        // Configured placements come first, then names that occur only in the timeline, so steps
        // of a placement missing from the list still get a group.
        var names = s.Placements.Select(p => p.Name).Concat(s.Timeline.Select(e => e.Placement)).Distinct(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            var entries = s.Timeline.Where(e => e.Placement == name).ToList();
            var key = "timeline:" + name;
            bool all = act.Expanded.Contains(key);
            int shown = all ? entries.Count : Math.Min(Collapsed, entries.Count);
            var more = entries.Count > Collapsed ? (all ? "  (tap: last " + Collapsed + ")" : "  (tap: all " + entries.Count + ")") : "";
            lines.Add(new DebuggerLine { Height = DebuggerLine.HeadingHeight, Shade = Bar, Tap = act.Toggle(key) }
                .Text(Left, 250, name, Heading, HeadingSize)
                .Text(262, Right - 262, Summary(entries) + more, Dim));
            if (entries.Count == 0) lines.Add(DebuggerLine.Plain("nothing yet", Dim, Time));
            // Entries are stored oldest first, so walking back from the end puts the newest on
            // top. With 9 entries and a collapsed group, i runs from 8 to 3 and the oldest three
            // stay hidden.
            for (int i = entries.Count - 1; i >= entries.Count - shown; i--) lines.Add(Entry(entries[i]));
        }
        return lines;
    }

    private static string Summary(List<TimelineEntry> entries)
    {
        // The totals cover hidden entries as well. A "show" decision is not counted as shown, only
        // "showed" is, and "refused" does not add to the errors.
        int requests = entries.Count(e => e.Kind == "request"), ready = entries.Count(e => e.Kind == "ready");
        int shows = entries.Count(e => e.Kind == "showed"), errors = entries.Count(e => e.Kind == "error");
        return $"{requests} req · {ready} ready · {shows} shown · {errors} err";
    }

    public static DebuggerLine Entry(TimelineEntry e)
    {
        var colour = e.Kind switch
        {
            "ready" => Good,
            "error" or "refused" => Bad,
            "showed" or "show" => Heading,
            "closed" => Plain,
            "request" => Busy,
            _ => Dim,
        };
        return new DebuggerLine()
            .Text(Time, 96, DebuggerText.Clock(e.Ticks), Dim)
            .Text(Net, 48, e.Network, Plain)
            .Text(Id, 120, e.UnitId, Plain, middle: true)
            .Text(Kind, 68, e.Kind, colour)
            .Text(What, Right - What, Describe(e), e.Kind is "error" or "refused" ? Bad : Plain);
    }

    public static string Describe(TimelineEntry e)
    {
        // A null latency drops its words and the colon: an error reads "after" the time, then ": "
        // and the detail when both exist, but just the detail when no request time was known.
        var latency = e.LatencySeconds is { } l ? DebuggerText.Seconds(l) : null;
        return e.Kind switch
        {
            "ready" or "error" => (latency is null ? "" : "after " + latency) + (string.IsNullOrEmpty(e.Detail) ? "" : (latency is null ? "" : ": ") + e.Detail),
            "showed" => latency is null ? "" : latency + " after the show",
            "closed" => (latency is null ? "" : "on screen " + latency) + (string.IsNullOrEmpty(e.Detail) ? "" : " (" + e.Detail + ")"),
            _ => e.Detail ?? "",
        };
    }
}
