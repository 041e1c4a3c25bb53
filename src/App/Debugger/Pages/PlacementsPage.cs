/*
 * Builds the placements page: a column header, then for each placement a button bar, a settings
 * line and its unit rows. UnitRow condenses a unit into one line, and Details adds the full facts
 * below it when the unit's key is in act.Expanded. That set lives in the actions object and not
 * here, so an open row stays open when the page is built again from a new snapshot. Buttons and
 * taps only hand over callbacks that run later.
 */
using Spindle.Platform.Rendering;
using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>Every placement with its settings and load / show / close buttons, and under it its units; a unit row expands.</summary>
internal static class PlacementsPage
{
    // unit columns: marker, network, unit id, state, ready, cache age / lifetime, shows / limit
    private const float Mark = 12, Net = 26, Id = 82, State = 250, Ready = 318, Cache = 370, Shows = 470;

    public static List<DebuggerLine> Build(DebuggerSnapshot s, DebuggerActions act)
    {
        var lines = new List<DebuggerLine>();
        // Returning early leaves out the column header, which would stand over an empty table.
        if (s.Placements.Count == 0)
        {
            lines.Add(DebuggerLine.Plain("The mediation has no placements yet (it starts with the start-up scene).", Dim));
            return lines;
        }
        lines.Add(DebuggerLine.Plain($"{s.Placements.Count} placements   run {s.RunCount}   scene {s.Scene}   tap a unit for its details", Dim));
        lines.Add(new DebuggerLine()
            .Text(Net, 54, "net", Dim).Text(Id, 160, "unit id", Dim).Text(State, 66, "state", Dim)
            .Text(Ready, 50, "ready", Dim).Text(Cache, 96, "cached/life", Dim).Text(Shows, 62, "shows", Dim));
        foreach (var p in s.Placements)
        {
            var name = p.Name;
            lines.Add(new DebuggerLine { Height = DebuggerLine.ButtonHeight, Shade = Bar }
                .Text(Left, 236, name, Heading, HeadingSize)
                .Button(254, 84, "load", () => act.Load(name))
                .Button(344, 84, "show", () => act.Show(name))
                .Button(434, Right - 434, "close", () => act.Close(name), TabColour));
            // The start of the search is worded by show type, and the comparison is with the exact
            // names "Rotate" and "Random"; any other text falls through to "from 0". A missing
            // stored index becomes -1 and so prints as "-".
            var order = p.ShowType == "Rotate" ? $"next {p.NextIndex} (last {Index(p.LastIndex)}, stored {Index(p.StoredIndex ?? -1)})"
                : p.ShowType == "Random" ? "random start" : "from 0";
            lines.Add(new DebuggerLine()
                .Text(Left + 4, 98, p.Type, Plain)
                .Text(110, 64, p.ShowType, Plain)
                .Text(176, 64, p.Show ? "show on" : "show OFF", p.Show ? Plain : Bad)
                .Text(242, Right - 242, p.Gate + " · " + order, p.GateOpen ? Dim : Bad));
            foreach (var u in p.Units)
            {
                // The key joins placement and unit index, such as "home#2", because the index
                // alone repeats between placements. It names a position, so an open row stays with
                // the index if the units change order.
                var key = name + "#" + u.Index;
                bool open = act.Expanded.Contains(key);
                lines.Add(UnitRow(u, open, act.Toggle(key)));
                // The detail lines get the same toggle as the row, so a tap on them closes the
                // unit again.
                if (open) lines.AddRange(Details(u, s.Ticks, act.Toggle(key)));
            }
            if (p.Units.Count == 0) lines.Add(DebuggerLine.Plain("no units", Dim, Net));
        }
        return lines;
    }

    private static DebuggerLine UnitRow(UnitView u, bool open, Action tap)
    {
        var stateColour = u.State switch { "loaded" => Good, "error" => Bad, "loading" => Busy, _ => Plain };
        string state = u.State == "loading" && u.LoadingSeconds is { } l ? "loading " + DebuggerText.Short(l) : u.State;
        // Cache age and lifetime are independent: a unit without either reads "never/none".
        string cache = (u.CachedSeconds is { } c ? DebuggerText.Short(c) : "never") + "/" + (u.LifetimeSeconds is { } life ? DebuggerText.Short(life) : "none");
        string shows = u.Shows + "/" + (u.ShowLimit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none");
        // Colours carry the warnings: an age is red when the cached ad is no longer fresh and dim
        // when there is none, and the shows cell changes colour once the limit is reached, as at
        // 3/3.
        return new DebuggerLine { Tap = tap }
            .Text(Mark, 14, open ? "-" : "+", Dim)
            .Text(Net, 54, u.Network, Plain)
            .Text(Id, 164, u.UnitId, Plain, middle: true)
            .Text(State, 66, state, stateColour)
            .Text(Ready, 50, u.ReadsLoaded ? "ready" : "no", u.ReadsLoaded ? Good : Dim)
            .Text(Cache, 98, cache, u.CachedSeconds is null ? Dim : u.Fresh ? Plain : Bad)
            .Text(Shows, Right - Shows, shows, u.ShowLimit is { } limit && u.Shows >= limit ? Live : Plain);
    }

    /// <summary>
    /// An iterator: its lines are made while Build's AddRange walks through it, and all of them
    /// pass through Shaded to get the stripe and the tap.
    /// </summary>
    private static IEnumerable<DebuggerLine> Details(UnitView u, long now, Action tap)
    {
        const float x = 34;
        Color4 shade = Stripe;
        // The configured id is added only when it differs from the id in use; the text may be
        // long, hence the wrapping.
        foreach (var line in DebuggerLine.Wrapped("unit id " + u.UnitId + (u.ConfiguredId is { } id && id != u.UnitId ? "  (configured " + id + ")" : ""), Plain, x))
            yield return Shaded(line, shade, tap);
        yield return Shaded(DebuggerLine.Plain(u.Controller + " · " + u.Type, Dim, x), shade, tap);
        yield return Shaded(DebuggerLine.Plain($"state {u.State} · network ready {YesNo(u.NetworkReady)} · fresh {YesNo(u.Fresh)} · reads loaded {YesNo(u.ReadsLoaded)}", Plain, x), shade, tap);
        var cached = u.CachedSeconds is { } c ? "cached " + DebuggerText.Seconds(c) : "never loaded";
        // The joining words depend on the part before: "cached … of …" for a loaded unit, "never
        // loaded · lifetime …" for one that is not.
        var life = u.LifetimeSeconds is { } l ? (u.CachedSeconds is null ? " · lifetime " : " of ") + DebuggerText.Seconds(l) : " · no lifetime";
        var last = u.LastLoadSeconds is { } ll ? " · last load took " + DebuggerText.Seconds(ll) : "";
        yield return Shaded(DebuggerLine.Plain(cached + life + last, Plain, x), shade, tap);
        yield return Shaded(DebuggerLine.Plain($"shows {u.Shows} of {u.ShowLimit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no limit"} · loads {u.Requests} · fills {u.Fills} · errors {u.Errors}"
            + (u.LoadAndShowPending ? " · show on load" : ""), Plain, x), shade, tap);
        // Null means no error, while an empty text is an error that came without a message, so the
        // two must not be merged. If its time is missing, the age is counted from now and comes
        // out as zero.
        if (u.LastError is { } error)
        {
            foreach (var line in DebuggerLine.Wrapped("last error " + DebuggerText.Clock(u.LastErrorAt ?? 0) + " " + DebuggerText.Ago(u.LastErrorAt ?? now, now) + ": " + (error.Length == 0 ? "(no message)" : error), Bad, x))
                yield return Shaded(line, shade, tap);
        }
        else yield return Shaded(DebuggerLine.Plain("no error this run", Dim, x), shade, tap);
    }

    /// <summary>
    /// Builds a new line from the height and cells of the given one, to set the shade and tap that
    /// belong to the expanded unit.
    /// </summary>
    private static DebuggerLine Shaded(DebuggerLine line, Color4 shade, Action tap)
    {
        var shaded = new DebuggerLine { Height = line.Height, Shade = shade, Tap = tap };
        shaded.Cells.AddRange(line.Cells);
        return shaded;
    }

    private static string YesNo(bool b) => b ? "yes" : "no";

    /// <summary>
    /// Negative stands for no index, which includes the -1 that Build puts in for a missing stored
    /// index.
    /// </summary>
    private static string Index(int i) => i < 0 ? "-" : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
