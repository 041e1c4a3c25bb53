namespace Spindle.Platform.Services;

/// <summary>Passes on to <paramref name="inner"/> only the lines <paramref name="keep"/> accepts; a line composed in a
/// buffer stays one (no string is made to ask about it).</summary>
public sealed class FilteredLogSink(ILogSink inner, FilteredLogSink.Rule keep) : ILogSink
{
    public delegate bool Rule(LogSeverity severity, ReadOnlySpan<char> message);

    public void Write(LogSeverity severity, string message)
    {
        if (keep(severity, message)) inner.Write(severity, message);
    }

    public void Write(LogSeverity severity, ReadOnlySpan<char> message)
    {
        if (keep(severity, message)) inner.Write(severity, message);
    }
}
