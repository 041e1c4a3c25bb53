namespace Spindle.Platform.Services;

/// <summary>Writes "[severity] message" lines to standard error (or the given writer).</summary>
public sealed class StderrLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;
    private readonly object _gate = new();
    private readonly LineBuffer _line = new();

    public void Write(LogSeverity severity, string message) => WriteLine(severity, message.AsSpan());

    public void Write(LogSeverity severity, ReadOnlySpan<char> message) => WriteLine(severity, message);

    // composed in a kept buffer: writing a line makes no string
    private void WriteLine(LogSeverity severity, ReadOnlySpan<char> message)
    {
        lock (_gate)
        {
            _line.Clear();
            _line.Append("[");
            _line.Append(LogLine.Severity(severity));
            _line.Append("] ");
            _line.AppendOneLine(message);
            _writer.WriteLine(_line.Text);
        }
    }
}
