namespace Spindle.Platform.Services;

/// <summary>Writes "[severity] message" lines to standard error (or the given writer).</summary>
public sealed class StderrLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;
    private readonly object _gate = new();

    public void Write(LogSeverity severity, string message)
    {
        lock (_gate) _writer.WriteLine($"[{LogLine.Severity(severity)}] {LogLine.OneLine(message)}");
    }
}
