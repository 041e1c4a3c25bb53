/*
 * Keeps log lines in a list guarded by a lock, since code under test may log from several threads.
 */
using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>Captures log lines, so a test can read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogSeverity Severity, string Message)> _lines = new();

    public void Write(LogSeverity severity, string message) { lock (_lines) _lines.Add((severity, message)); }

    public IReadOnlyList<(LogSeverity Severity, string Message)> Lines
    {
        // Returns a copy, so later writes or a Clear do not disturb a reader.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public void Clear() { lock (_lines) _lines.Clear(); }
}
