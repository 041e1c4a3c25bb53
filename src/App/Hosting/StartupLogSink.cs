using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Lines logged before the run's log exists (reading the packaged level file), as "spindle: ..." on standard error.</summary>
public sealed class StartupLogSink(TextWriter stderr) : ILogSink
{
    public void Write(LogSeverity severity, string message) => stderr.WriteLine("spindle: " + message);
}
