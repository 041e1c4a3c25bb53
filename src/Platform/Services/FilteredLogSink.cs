namespace Spindle.Platform.Services;

/// <summary>Passes on to <paramref name="inner"/> only the lines <paramref name="keep"/> accepts.</summary>
public sealed class FilteredLogSink(ILogSink inner, Func<LogSeverity, string, bool> keep) : ILogSink
{
    public void Write(LogSeverity severity, string message)
    {
        if (keep(severity, message)) inner.Write(severity, message);
    }
}
