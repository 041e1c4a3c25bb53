namespace Spindle.Platform.Services;

public enum LogSeverity { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogSeverity severity, string message);
}

/// <summary>The platform log: error, warning and information lines to its sinks.</summary>
public sealed class PlatformLog
{
    private readonly List<ILogSink> _sinks = new();

    public PlatformLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogSeverity.Info, message);
    public void Warning(string message) => Write(LogSeverity.Warning, message);
    public void Error(string message) => Write(LogSeverity.Error, message);

    public void Write(LogSeverity severity, string message)
    {
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(severity, message); }
            catch { /* a failing sink must not break the caller */ }
        }
    }
}
