using Qorv;
using Spindle.Platform.Services;

namespace Spindle.App.Debugger;

/// <summary>
/// Listens to the platform log and to the host's report calls: keeps the last SDK log lines (with their time and
/// severity) and analytics events, among which the level's starts, deaths and completions. Lines may arrive from any thread.
/// </summary>
public sealed class MediationFeed : ILogSink
{
    public const string SdkPrefix = "QORVMSG ";
    public const int Capacity = 400;

    private const string ReporterPrefix = "reporter,unity";

    private readonly Func<long> _now;
    private readonly object _gate = new();
    private readonly Queue<string> _sdkLines = new();
    private readonly Queue<string> _events = new();

    public MediationFeed(Func<long> nowTicks) => _now = nowTicks;

    /// <summary>Lines kept since the feed started (SDK lines and events), to tell when the view needs new text.</summary>
    public long Version { get { lock (_gate) return _version; } }
    private long _version;

    public void Write(LogSeverity severity, string message)
    {
        if (!message.StartsWith(SdkPrefix, StringComparison.Ordinal)) return;
        var line = DebuggerText.Clock(_now()) + (severity == LogSeverity.Error ? " E " : severity == LogSeverity.Warning ? " W " : "   ")
                   + message[SdkPrefix.Length..];
        lock (_gate)
        {
            Push(_sdkLines, line);
            _version++;
        }
    }

    /// <summary>A call of the host class; "reportEvent" calls are analytics events (vendor, name, parameters).</summary>
    public void HostCalled(string className, string method, object?[] args)
    {
        if (method != "reportEvent" || className != QORVReport.javaClassName) return;
        var name = args.Length > 2 ? args[2] as string : null;
        var param = args.Length > 3 ? args[3] as string : null;
        var shown = param is not null && param.StartsWith(ReporterPrefix, StringComparison.Ordinal) ? param[ReporterPrefix.Length..] : param ?? "";
        var line = DebuggerText.Clock(_now()) + "  " + (name ?? "(no name)") + "  " + shown.TrimStart('|');
        lock (_gate)
        {
            Push(_events, line);
            _version++;
        }
    }

    /// <summary>A level event worth a line among the events (a start, a death, a completion): "time  level 3 completed  score 12".</summary>
    public void LevelEvent(string text)
    {
        var line = DebuggerText.Clock(_now()) + "  " + text;
        lock (_gate)
        {
            Push(_events, line);
            _version++;
        }
    }

    private static void Push(Queue<string> queue, string line)
    {
        queue.Enqueue(line);
        while (queue.Count > Capacity) queue.Dequeue();
    }

    /// <summary>The last <paramref name="count"/> SDK log lines, oldest first: time, " E " / " W " / three spaces, the text without "QORVMSG ".</summary>
    public IReadOnlyList<string> LastSdkLines(int count) { lock (_gate) return _sdkLines.TakeLast(count).ToList(); }

    /// <summary>The last <paramref name="count"/> analytics events as "time  name  parameters" and level events, oldest first.</summary>
    public IReadOnlyList<string> LastEvents(int count) { lock (_gate) return _events.TakeLast(count).ToList(); }
}
