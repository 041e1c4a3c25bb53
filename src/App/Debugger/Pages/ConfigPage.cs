/*
 * Turns the configuration part of a snapshot into the lines of a debugger page. Build lays down
 * the fixed rows first, then hands the same list to LevelEnd, Fetch and History, which append to
 * it, so the order of the calls is the order on screen. Row makes a label and value on one line,
 * while Wrapped spreads a long value over several. Nothing is stored between calls: the result
 * depends on the snapshot, whose Ticks serve as the current time for ages.
 */
using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>
/// Which global and advert configuration is in force and where it came from, the server address, the experiment, the
/// last fetches, and the configurations applied before (newest first) with what each changed.
/// </summary>
internal static class ConfigPage
{
    /// <summary>
    /// Left edges of the two columns. A label cell is Value - Label - 4 = 106 wide, which leaves a
    /// gap of 4 before the value.
    /// </summary>
    private const float Label = 20, Value = 130;
    /// <summary>Past this many keys, the first configuration of a kind is one line.</summary>
    private const int FirstListed = 8;

    public static List<DebuggerLine> Build(DebuggerSnapshot s)
    {
        var c = s.Config;
        var lines = new List<DebuggerLine>
        {
            DebuggerLine.Heading("Configuration server"),
            Row("address", c.ServerAddress.Length > 0 ? c.ServerAddress : "none (build setting config_server is empty: no remote update)",
                c.ServerAddress.Length > 0 ? Plain : Dim),
            DebuggerLine.Heading("Global configuration"),
            Row("live", Live(c.Global, "gbcfg.json", "gbconfig", s.Ticks), c.Global.Applied ? Good : Bad),
            Row("values", $"channel {c.Channel ?? "(none)"} · appname {c.AppName ?? "(none)"} · debug {(c.Debug ? "on" : "off")}", Plain),
            DebuggerLine.Heading("Advert configuration"),
            Row("live", Live(c.Advert, "adcfg.json", "adconfig", s.Ticks), c.Advert.Applied ? Good : Bad),
            Row("holds", $"{Count(c.PlacementCount, "placement")} · {Count(c.UnitCount, "unit")} · networks {(c.Vendors.Count == 0 ? "none" : string.Join(" ", c.Vendors))}", Plain),
        };
        LevelEnd(lines, c.LevelEnd);
        lines.Add(DebuggerLine.Heading("Experiment"));
        lines.Add(Row("this device", c.Experiment is null ? "none (the server's answers named no A/B test)" : c.Experiment + " · variant " + c.Variant,
            c.Experiment is null ? Dim : DebuggerUi.Live));
        // Both fetches go through the same method; the name becomes the section's heading.
        Fetch(lines, "GetGBConfig", c.GbFetch, s.Ticks);
        Fetch(lines, "GetADConfig", c.AdFetch, s.Ticks);
        History(lines, c.History);
        return lines;
    }

    /// <summary>Each configuration applied, newest first, with its changes: "+" added, "-" removed, "~" changed.</summary>
    private static void History(List<DebuggerLine> lines, IReadOnlyList<Qorv.ConfigHistoryEntry> history)
    {
        lines.Add(DebuggerLine.Heading("History (" + Qorv.QORVConfigHistory.FILE_NAME + ")"));
        if (history.Count == 0)
        {
            lines.Add(DebuggerLine.Plain("no configuration recorded yet", Dim));
            return;
        }
        // The list is walked from its end because the newest entry is stored last.
        for (int i = history.Count - 1; i >= 0; i--)
        {
            var e = history[i];
            // More counts changes that the entry does not list, so 10 listed and 5 more read as
            // "15 changes".
            int count = e.Changes.Count + e.More;
            lines.Add(new DebuggerLine { Shade = Bar }
                .Text(Label, 150, e.Time, Dim)
                .Text(174, Right - 174, $"{e.Kind} from {e.Source}: {(count == 0 ? "no keys" : Count(count, "change"))}", Plain));
            // the first of its kind adds every key: one line says so instead of listing them all
            bool earliest = !history.Take(i).Any(h => h.Kind == e.Kind);
            // Nine added keys collapse into one line, eight are still listed. More must be 0,
            // since unlisted changes cannot be checked to be additions.
            if (earliest && e.More == 0 && e.Changes.Count > FirstListed && e.Changes.All(c => c.Change == "added"))
            {
                lines.Add(new DebuggerLine().Text(Label + 4, 14, "+", Good)
                    .Text(40, Right - 40, $"{Count(e.Changes.Count, "key")}, all added: the first {e.Kind} configuration recorded", Plain));
                continue;
            }
            foreach (var change in e.Changes)
            {
                // Any value other than "added" and "removed" falls to the last arm and is shown as
                // a change from before to after.
                var (mark, colour, text) = change.Change switch
                {
                    "added" => ("+", Good, change.Key + " = " + change.After),
                    "removed" => ("-", Bad, change.Key + " (was " + change.Before + ")"),
                    _ => ("~", DebuggerUi.Live, change.Key + ": " + change.Before + " → " + change.After),
                };
                bool first = true;
                // The first part carries the mark and starts at 40; later parts start at 56
                // without a mark, further in by the same 16 that is passed to Wrap.
                foreach (var part in DebuggerUi.Wrap(text, Right - 40, TextSize, 16))
                {
                    // Continues ties the wrapped parts to the line they belong to; it is false on
                    // the first part alone.
                    var line = new DebuggerLine { Continues = !first };
                    if (first) line.Text(Label + 4, 14, mark, colour);
                    lines.Add(line.Text(first ? 40 : 56, Right - (first ? 40 : 56), part, Plain));
                    first = false;
                }
            }
            // Closes the entry with the number of changes left out, indented to the column of the
            // change texts.
            if (e.More > 0) lines.Add(DebuggerLine.Plain("… and " + Count(e.More, "more change"), Dim, 40));
        }
    }

    /// <summary>How this build asks for the level-end advert, and which of the "levelend_it" rule keys take effect in it.</summary>
    private static void LevelEnd(List<DebuggerLine> lines, LevelEndView v)
    {
        lines.Add(DebuggerLine.Heading("Level-end advert"));
        Wrapped(lines, "asked", v.ByLevelRules
            ? "through the level rules: the game reports level start, success and failure (build setting levelend_advert = level_rules)"
            : "directly at every completion; the level rules have no effect (build setting levelend_advert = direct)",
            v.ByLevelRules ? Good : Plain);
        if (v.Rules.Count == 0) lines.Add(Row("rules", "none in the configuration (" + LevelEndView.KeyPrefix + "…)", Dim));
        foreach (var (key, value) in v.Rules)
        {
            bool effect = v.TakesEffect(key);
            // A rule can be without effect for two reasons: the build uses the level rules but
            // they do not read this key, or the build asks directly and no rule counts.
            string why = effect ? "takes effect" : v.ByLevelRules ? "no effect: not a rule the level operations read" : "no effect in this build";
            // Cutting off the prefix by length relies on each key being at least as long as
            // KeyPrefix; a shorter one would throw.
            Wrapped(lines, key[LevelEndView.KeyPrefix.Length..], key + " = " + value + " · " + why, effect ? Good : Dim);
        }
        // A negative countdown stands for no stored value, while 0 is a real one and is printed.
        if (v.ByLevelRules)
            lines.Add(Row("countdown", v.Countdown < 0 ? "none stored yet" : v.Countdown + " (stored: levels left before it may show, 0 or less: the next)", Plain));
    }

    private static DebuggerLine Row(string label, string value, Spindle.Platform.Rendering.Color4 colour) =>
        new DebuggerLine().Text(Label, Value - Label - 4, label, Dim).Text(Value, Right - Value, value, colour);

    /// <summary>
    /// Puts the origin into words and appends the time it was applied, if there is one. An origin
    /// outside the known four is printed as it is.
    /// </summary>
    private static string Live(ConfigSourceView v, string file, string key, long now)
    {
        var where = v.Origin switch
        {
            "packaged" => "packaged " + file,
            "stored" => "stored copy \"" + key + "\" (an earlier run's server answer)",
            "remote" => "remote: the server's answer of this run",
            "none" => "none found",
            _ => v.Origin,
        };
        if (v.At is { } at) where += " · " + DebuggerText.Clock(at);
        // The failure is added only when there is a time of application; without one the origin
        // text stands alone.
        return v.Applied || v.At is null ? where : where + " · NOT applied";
    }

    private static void Fetch(List<DebuggerLine> lines, string name, FetchView f, long now)
    {
        lines.Add(DebuggerLine.Heading(name));
        // An outcome without a sent request still counts as a fetch to report, and is shown
        // further down as "not sent".
        if (!f.Sent && f.Outcome is null)
        {
            lines.Add(Row("last fetch", "none this run", Dim));
            return;
        }
        if (f.Pending)
        {
            // StartedAt is read without a check, so a pending view must have a start time.
            lines.Add(Row("last fetch", "pending since " + DebuggerText.Clock(f.StartedAt!.Value) + " " + DebuggerText.Ago(f.StartedAt!.Value, now), Busy));
        }
        else
        {
            // The duration needs both times and a request that was sent; 25,000,000 ticks make 2.5
            // seconds.
            var took = f.StartedAt is { } st && f.EndedAt is { } en && f.Sent ? " (" + DebuggerText.Seconds((en - st) / (double)TimeSpan.TicksPerSecond) + ")" : "";
            lines.Add(Row("last fetch", DebuggerText.Clock(f.EndedAt ?? 0) + took, Plain));
            var status = f.Status is { } code and > 0 ? "HTTP " + code : f.Sent ? "no answer" : "not sent";
            // The colour follows the start of the outcome text and not the HTTP code, so an HTTP
            // 200 whose outcome begins with another word is shown as bad. Rewording the outcomes
            // changes the colour here.
            bool good = f.Outcome is not null && (f.Outcome.StartsWith("applied", StringComparison.Ordinal) || f.Outcome.StartsWith("same", StringComparison.Ordinal));
            lines.Add(Row("status", status + " · " + (f.Outcome ?? ""), good ? Good : Bad));
            if (!string.IsNullOrEmpty(f.Error)) Wrapped(lines, "error", f.Error, Bad);
        }
        if (f.Url is { } url) Wrapped(lines, "url", url, Dim);
    }

    /// <summary>
    /// The label appears beside the first part only; the following parts keep to the value column,
    /// so the text reads as one block.
    /// </summary>
    private static void Wrapped(List<DebuggerLine> lines, string label, string value, Spindle.Platform.Rendering.Color4 colour)
    {
        bool first = true;
        foreach (var part in DebuggerUi.Wrap(value, Right - Value, TextSize, 0))
        {
            var line = new DebuggerLine { Continues = !first };
            if (first) line.Text(Label, Value - Label - 4, label, Dim);
            lines.Add(line.Text(Value, Right - Value, part, colour));
            first = false;
        }
    }

    /// <summary>
    /// Adds a plain "s" unless n is 1: "1 unit", "0 units". The noun must therefore form its plural
    /// that way, as "more change" does.
    /// </summary>
    private static string Count(int n, string what) => n + " " + what + (n == 1 ? "" : "s");
}
