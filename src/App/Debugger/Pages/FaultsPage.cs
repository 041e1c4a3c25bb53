/*
 * Builds the page of fault switches, with four lines per network: name and reset, three switch
 * buttons, the settings file's values, and the counts of this run. A null Live value means that
 * the setting has no override. Build changes nothing itself; taps call Switch or ResetSwitches on
 * the actions object with the network's name, and the result shows when the page is built from a
 * newer snapshot.
 */
using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>Live fault switches per network: fill rate, error rate and latency of the simulated answers, and the run's counts.</summary>
internal static class FaultsPage
{
    public static List<DebuggerLine> Build(DebuggerSnapshot s, DebuggerActions act)
    {
        var lines = DebuggerLine.Note("Tap a switch for its next setting; every load from now on gets it (orange: changed here). These are the sandbox file's fillRate, errorRate and latency; the export writes the settings in force as a sandbox file.").ToList();
        foreach (var n in s.Networks)
        {
            var name = n.Network;
            // The latency range counts as switched by its minimum alone, here and in the colour of
            // its button.
            bool any = n.LiveFillRate is not null || n.LiveErrorRate is not null || n.LiveLatencyMin is not null;
            lines.Add(new DebuggerLine { Height = DebuggerLine.ButtonHeight, Shade = Bar }
                .Text(Left, 200, name, Heading, HeadingSize)
                .Text(160, 250, any ? "switched" : "as the settings file", any ? DebuggerUi.Live : Dim)
                .Button(424, Right - 424, "reset", () => act.ResetSwitches(name), any ? TabActive : TabColour));
            // The labels show the rates in force, switched or not; only the button colour tells an
            // override from the file's value.
            lines.Add(new DebuggerLine { Height = DebuggerLine.ButtonHeight }
                .Button(Left, 160, "fill " + DebuggerText.Percent(n.FillRate), () => act.Switch(name, "fill"), n.LiveFillRate is null ? ButtonColour : LiveButton)
                .Button(174, 160, "errors " + DebuggerText.Percent(n.ErrorRate), () => act.Switch(name, "errors"), n.LiveErrorRate is null ? ButtonColour : LiveButton)
                .Button(340, Right - 340, "latency " + DebuggerText.Range(n.LatencyMin, n.LatencyMax), () => act.Switch(name, "latency"), n.LiveLatencyMin is null ? ButtonColour : LiveButton));
            lines.Add(DebuggerLine.Plain($"settings file: fill {DebuggerText.Percent(n.FileFillRate)} · errors {DebuggerText.Percent(n.FileErrorRate)} · latency {DebuggerText.Range(n.FileLatencyMin, n.FileLatencyMax)}", Dim, 20));
            // Without requests there is no share to show, and 0 / 0 would give NaN. With 4
            // requests and 3 fills the share is 0.75.
            var rate = n.Requests == 0 ? "" : $" · {DebuggerText.Percent(n.Fills / (double)n.Requests)} filled";
            lines.Add(DebuggerLine.Plain($"this run: {n.Requests} requests · {n.Fills} ready · {n.Errors} failed{rate}", Plain, 20));
        }
        return lines;
    }
}
