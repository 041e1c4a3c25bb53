namespace Spindle.Platform.Services;

public enum LogSeverity { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogSeverity severity, string message);

    /// <summary>A line composed in a buffer; a sink that keeps lines makes its string, one that writes them need not.</summary>
    void Write(LogSeverity severity, ReadOnlySpan<char> message) => Write(severity, message.ToString());
}

/// <summary>The platform log: error, warning and information lines to its sinks. The sinks are kept in an array
/// replaced on each change, so writing a line copies nothing.</summary>
public sealed class PlatformLog
{
    private readonly object _gate = new();
    private volatile ILogSink[] _sinks;

    public PlatformLog(params ILogSink[] sinks) => _sinks = (ILogSink[])sinks.Clone();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            int at = Array.IndexOf(_sinks, sink);
            if (at < 0) return;
            var rest = new List<ILogSink>(_sinks);
            rest.RemoveAt(at);
            _sinks = [.. rest];
        }
    }

    public void Info(string message) => Write(LogSeverity.Info, message);
    public void Warning(string message) => Write(LogSeverity.Warning, message);
    public void Error(string message) => Write(LogSeverity.Error, message);

    public void Write(LogSeverity severity, string message)
    {
        foreach (var s in _sinks)
        {
            try { s.Write(severity, message); }
            catch { /* a failing sink must not break the caller */ }
        }
    }

    /// <summary>Writes a line composed in a buffer: no string is made for sinks that only write it out.</summary>
    public void Write(LogSeverity severity, ReadOnlySpan<char> message)
    {
        foreach (var s in _sinks)
        {
            try { s.Write(severity, message); }
            catch { /* a failing sink must not break the caller */ }
        }
    }
}
