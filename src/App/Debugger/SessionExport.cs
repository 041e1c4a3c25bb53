/*
 * Saves a snapshot under a name built from its time, as JSON and as text, plus the sandbox
 * settings when they are given. Write picks a free name, assembles the JSON tree, writes the files
 * through the data folder and returns the JSON path. Text renders the same snapshot section by
 * section and can be called by itself, as it touches no file. Its lines all go through one local
 * function, which does the escaping and ends the line.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spindle.App.Debugger.Pages;
using Spindle.Platform.Services;

namespace Spindle.App.Debugger;

/// <summary>
/// Writes a debugger session into the data folder's "debugger/" folder: the snapshot as JSON, the same as readable text,
/// and the ad simulation's settings in force as a sandbox settings file ("--ads-sandbox" plays the same faults again).
/// </summary>
public static class SessionExport
{
    public const string Folder = "debugger";

    /// <summary>
    /// Used both to turn the snapshot into nodes, where the naming policy applies, and to print the
    /// tree with indentation. Keys set by hand in the root object stay as written.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Writes the files and returns the path of the JSON file relative to the data folder.</summary>
    public static string Write(IDataFolder folder, DebuggerSnapshot snapshot, string? sandboxSettings)
    {
        // The stem is precise to the second, so two exports of the same second collide and need
        // the number added below.
        var stem = Folder + "/session-" + DebuggerText.Date(snapshot.Ticks, "yyyyMMdd-HHmmss", "no-time");
        var name = stem;
        // The .json file alone decides whether a name is taken. If the stem exists, the next tries
        // are "-2", "-3" and so on; the other files then share the chosen name.
        for (int n = 2; folder.Exists(name + ".json"); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        var root = new JsonObject
        {
            ["written"] = DebuggerText.Date(snapshot.Ticks, "yyyy-MM-ddTHH:mm:ss.fff", "unknown"),
            ["ticksPerSecond"] = TimeSpan.TicksPerSecond,
            ["session"] = JsonSerializer.SerializeToNode(snapshot, Json),
        };
        if (sandboxSettings is not null)
        {
            // Parsing comes before the first write: settings that are not valid JSON throw here,
            // and no file of this session is left behind.
            root["sandbox"] = JsonNode.Parse(sandboxSettings);
            // The settings are written as the given text and not as the parsed node, so their
            // formatting is kept.
            folder.WriteFile(name + ".adsandbox.json", Encoding.UTF8.GetBytes(sandboxSettings + "\n"));
        }
        folder.WriteFile(name + ".json", Encoding.UTF8.GetBytes(root.ToJsonString(Json) + "\n"));
        folder.WriteFile(name + ".txt", Encoding.UTF8.GetBytes(Text(snapshot)));
        return name + ".json";
    }

    /// <summary>
    /// The session as text: configuration, placements and units, faults, shows, timeline, SDK log and events. Each line
    /// has its control characters escaped, so a value from outside (a unit id, a log line) can neither split it nor put
    /// raw control characters into the file.
    /// </summary>
    public static string Text(DebuggerSnapshot s)
    {
        var t = new StringBuilder();
        // Escaping comes before the newline is appended; the other way round the line's own end
        // would be escaped too. Calling it without an argument gives a blank line.
        void Line(string line = "") => t.Append(ControlCharacters.Escape(line)).Append('\n');
        // A time that is not known becomes "-", so callers can pass nullable ticks directly.
        string At(long? ticks) => ticks is { } x ? DebuggerText.Clock(x) : "-";

        Line("Spindle mediation debugger session " + DebuggerText.Date(s.Ticks, "yyyy-MM-dd HH:mm:ss.fff", "(no time)")
             + "  scene " + s.Scene + "  run " + s.RunCount);
        Line();
        var c = s.Config;
        Line("== Configuration");
        Line("server        " + (c.ServerAddress.Length > 0 ? c.ServerAddress : "(none)"));
        Line("global        " + c.Global.Origin + (c.Global.Applied ? "" : " (not applied)") + " at " + At(c.Global.At)
             + "  channel " + (c.Channel ?? "(none)") + "  appname " + (c.AppName ?? "(none)") + "  debug " + (c.Debug ? "on" : "off"));
        Line("advert        " + c.Advert.Origin + (c.Advert.Applied ? "" : " (not applied)") + " at " + At(c.Advert.At)
             + "  " + c.PlacementCount + " placements, " + c.UnitCount + " units, networks " + string.Join(" ", c.Vendors));
        // All rules of the configuration are listed, each marked by whether it takes effect in
        // this build.
        Line("levelend      " + (c.LevelEnd.ByLevelRules ? "level rules" : "direct") + "  "
             + string.Join("  ", c.LevelEnd.Rules.Select(r => r.Key + "=" + r.Value + (c.LevelEnd.TakesEffect(r.Key) ? " (in effect)" : " (no effect)"))));
        Line("experiment    " + (c.Experiment is null ? "(none)" : c.Experiment + " variant " + c.Variant));
        // The name is padded to 14 characters, the width of the labels above, so the values line
        // up. The cases are tested in order: no fetch, still pending, ended; a URL is added to
        // whichever applies.
        foreach (var (name, f) in new[] { ("GetGBConfig", c.GbFetch), ("GetADConfig", c.AdFetch) })
            Line(name.PadRight(14) + (!f.Sent && f.Outcome is null ? "no fetch"
                : f.Pending ? "pending since " + At(f.StartedAt)
                : At(f.EndedAt) + "  " + (f.Status is { } code and > 0 ? "HTTP " + code : "no answer") + "  " + f.Outcome
                  + (string.IsNullOrEmpty(f.Error) ? "" : "  error: " + f.Error)) + (f.Url is null ? "" : "  " + f.Url));
        Line();

        Line("== Placements");
        foreach (var p in s.Placements)
        {
            // "OFF" is in capitals so that a placement switched off stands out. A stored index of
            // null prints as "-", which differs from a stored 0.
            Line($"{p.Name}  {p.Type}  {p.ShowType}  show {(p.Show ? "on" : "OFF")}  {p.Gate}  last {p.LastIndex}  stored {p.StoredIndex?.ToString(CultureInfo.InvariantCulture) ?? "-"}  next {p.NextIndex}  {(p.HasLoaded ? "has a loaded ad" : "nothing loaded")}");
            foreach (var u in p.Units)
            {
                Line($"  {u.Index} {u.Network}  {u.UnitId}  {u.Controller}  {u.State}  reads loaded {(u.ReadsLoaded ? "yes" : "no")} (network ready {(u.NetworkReady ? "yes" : "no")}, fresh {(u.Fresh ? "yes" : "no")})");
                // Optional figures get their own words: never cached, no lifetime and no limit are
                // distinct from zero. The loading time is added only while it has a value.
                Line($"      cached {(u.CachedSeconds is { } cs ? DebuggerText.Seconds(cs) : "never")} of {(u.LifetimeSeconds is { } l ? DebuggerText.Seconds(l) : "no lifetime")}"
                     + $"  shows {u.Shows}/{u.ShowLimit?.ToString(CultureInfo.InvariantCulture) ?? "no limit"}"
                     + $"  last load {(u.LastLoadSeconds is { } ll ? DebuggerText.Seconds(ll) : "-")}"
                     + (u.LoadingSeconds is { } ld ? "  loading for " + DebuggerText.Seconds(ld) : "")
                     + $"  loads {u.Requests} fills {u.Fills} errors {u.Errors}" + (u.LoadAndShowPending ? "  show on load" : ""));
                if (u.LastError is not null) Line($"      last error {At(u.LastErrorAt)}: {u.LastError}");
            }
        }
        Line();

        Line("== Faults (fill, errors, latency in force; * changed in the debugger)");
        // The printed rates are those in force; a star follows where a live value is set. For the
        // latency range the live minimum is what is tested.
        foreach (var n in s.Networks)
            Line($"{n.Network.PadRight(8)} fill {DebuggerText.Percent(n.FillRate)}{(n.LiveFillRate is null ? "" : "*")}  errors {DebuggerText.Percent(n.ErrorRate)}{(n.LiveErrorRate is null ? "" : "*")}"
                 + $"  latency {DebuggerText.Range(n.LatencyMin, n.LatencyMax)}{(n.LiveLatencyMin is null ? "" : "*")}  requests {n.Requests} ready {n.Fills} failed {n.Errors}");
        Line();

        Line("== Shows (why each unit was shown)");
        foreach (var show in s.Shows)
        {
            var head = At(show.Ticks) + "  " + show.Placement + "  " + show.ShowType + "  ";
            // A refused show has no choice to describe, so the start index and skipped units are
            // passed over.
            if (show.Refused is not null) { Line(head + "refused: " + show.Refused); continue; }
            // A negative ChosenIndex means no unit was chosen. A chosen unit can still have failed
            // to show, which the text in brackets tells.
            Line(head + "start " + show.StartIndex + " -> " + (show.ChosenIndex >= 0 ? $"chose {show.ChosenIndex} {show.ChosenNetwork} {show.ChosenUnitId} ({(show.Shown ? "shown" : "show answered false")})" : "nothing read loaded"));
            foreach (var skip in show.Skipped) Line($"    skipped {skip.Index} {skip.Network} {skip.UnitId}: {skip.Reason} (was {skip.StateBefore})");
        }
        Line();

        Line("== Timeline (oldest first)");
        // TrimEnd removes the separating spaces left at the end when an entry has no description.
        foreach (var e in s.Timeline)
            Line($"{At(e.Ticks)}  {e.Placement}  {e.Network}  {e.UnitId}  {e.Kind}  {TimelinePage.Describe(e)}".TrimEnd());
        Line();

        // The number is how many lines the snapshot holds, not how many were logged during the
        // run.
        Line("== SDK log (latest " + s.SdkLog.Count + ")");
        foreach (var l in s.SdkLog) Line(l);
        Line();
        Line("== Analytics events (latest " + s.Events.Count + ")");
        foreach (var e in s.Events) Line(e);
        return t.ToString();
    }
}
