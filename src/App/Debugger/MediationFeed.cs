using Qorv;
using Qorv.advertisement;
using Spindle.Platform.Services;

namespace Spindle.App.Debugger;

/// <summary>
/// Listens to the platform log and to the host's report calls: keeps the last SDK log lines and analytics events, and
/// per ad unit the timings of its loads, read from the base controller's " baseOnRequest", " baseOnLoaded " and
/// " baseOnError " lines (the mediation keeps no load durations itself). Lines may arrive from any thread.
/// </summary>
public sealed class MediationFeed : ILogSink
{
    public const string SdkPrefix = "QORVMSG ";
    public const int Capacity = 200;

    private const string ControllerPrefix = SdkPrefix + AdvertBaseController.TAG + " ";
    private const string RequestSuffix = " baseOnRequest";
    private const string LoadedSuffix = " baseOnLoaded ";
    private const string ErrorMarker = " baseOnError ";
    private const string ReporterPrefix = "reporter,unity";

    private readonly Func<long> _now;
    private readonly object _gate = new();
    private readonly Queue<string> _sdkLines = new();
    private readonly Queue<string> _events = new();
    private readonly Dictionary<string, UnitTimings> _units = new(StringComparer.Ordinal);

    public MediationFeed(Func<long> nowTicks) => _now = nowTicks;

    /// <summary>Lines written since the feed started (SDK lines and events), to tell when the view needs new text.</summary>
    public long Version { get; private set; }

    /// <summary>The key the base controller's lines start with for this unit.</summary>
    public static string UnitKey(string controllerName, string? id, string source) =>
        controllerName + " ID " + id + " source " + source;

    public void Write(LogSeverity severity, string message)
    {
        if (!message.StartsWith(SdkPrefix, StringComparison.Ordinal)) return;
        long now = _now();
        lock (_gate)
        {
            Push(_sdkLines, (severity == LogSeverity.Error ? "E " : severity == LogSeverity.Warning ? "W " : "  ") + message[SdkPrefix.Length..]);
            if (message.StartsWith(ControllerPrefix, StringComparison.Ordinal)) Observe(message[ControllerPrefix.Length..], now);
            Version++;
        }
    }

    /// <summary>A call of the host class; "reportEvent" calls are analytics events (vendor, name, parameters).</summary>
    public void HostCalled(string className, string method, object?[] args)
    {
        if (method != "reportEvent" || className != QORVReport.javaClassName) return;
        var name = args.Length > 2 ? args[2] as string : null;
        var param = args.Length > 3 ? args[3] as string : null;
        lock (_gate)
        {
            var shown = param is not null && param.StartsWith(ReporterPrefix, StringComparison.Ordinal) ? param[ReporterPrefix.Length..] : param ?? "";
            Push(_events, (name ?? "(no name)") + "  " + shown.TrimStart('|'));
            Version++;
        }
    }

    private void Observe(string rest, long now)
    {
        int at;
        if (rest.EndsWith(RequestSuffix, StringComparison.Ordinal))
            Unit(rest[..^RequestSuffix.Length]).RequestedAt = now;
        else if (rest.EndsWith(LoadedSuffix, StringComparison.Ordinal))
            Answered(Unit(rest[..^LoadedSuffix.Length]), now);
        else if ((at = rest.IndexOf(ErrorMarker, StringComparison.Ordinal)) >= 0)
        {
            var unit = Unit(rest[..at]);
            Answered(unit, now);
            unit.LastError = rest[(at + ErrorMarker.Length)..];
            unit.LastErrorAt = now;
        }
    }

    private static void Answered(UnitTimings unit, long now)
    {
        if (unit.RequestedAt is { } t) unit.LastLoadSeconds = Math.Max(0, (now - t) / (double)TimeSpan.TicksPerSecond);
        unit.RequestedAt = null;
    }

    private UnitTimings Unit(string key)
    {
        if (!_units.TryGetValue(key, out var unit)) _units[key] = unit = new UnitTimings();
        return unit;
    }

    private static void Push(Queue<string> queue, string line)
    {
        queue.Enqueue(line);
        while (queue.Count > Capacity) queue.Dequeue();
    }

    /// <summary>A copy of the timings of a unit (empty when nothing was logged for it).</summary>
    public UnitTimings TimingsOf(string key)
    {
        lock (_gate)
        {
            return _units.TryGetValue(key, out var u)
                ? new UnitTimings { RequestedAt = u.RequestedAt, LastLoadSeconds = u.LastLoadSeconds, LastError = u.LastError, LastErrorAt = u.LastErrorAt }
                : new UnitTimings();
        }
    }

    /// <summary>The last <paramref name="count"/> SDK log lines, oldest first, without the "QORVMSG " prefix.</summary>
    public IReadOnlyList<string> LastSdkLines(int count) { lock (_gate) return _sdkLines.TakeLast(count).ToList(); }

    /// <summary>The last <paramref name="count"/> analytics events as "name  parameters", oldest first.</summary>
    public IReadOnlyList<string> LastEvents(int count) { lock (_gate) return _events.TakeLast(count).ToList(); }
}
