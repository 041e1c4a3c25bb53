using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>The SDK log or the analytics events, oldest first, long lines wrapped; the pane follows new lines while at its end.</summary>
internal static class FeedPage
{
    public static List<DebuggerLine> Log(DebuggerSnapshot s) => Lines(s.SdkLog, "No SDK log line yet.",
        line => line.Length > 13 && line[13] == 'E' ? Bad : line.Length > 13 && line[13] == 'W' ? Live : Plain);

    public static List<DebuggerLine> Events(DebuggerSnapshot s) => Lines(s.Events, "No analytics event yet.", _ => Plain);

    private static List<DebuggerLine> Lines(IReadOnlyList<string> feed, string none, Func<string, Spindle.Platform.Rendering.Color4> colour)
    {
        var lines = new List<DebuggerLine>();
        if (feed.Count == 0) lines.Add(DebuggerLine.Plain(none, Dim));
        foreach (var entry in feed) lines.AddRange(DebuggerLine.Wrapped(entry, colour(entry)));
        return lines;
    }
}
