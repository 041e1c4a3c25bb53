using System.Globalization;

namespace Spindle.Platform.Services;

/// <summary>Appends "timestamp [severity] message" lines to "logs/spindle.log" in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string RelativePath = "logs/spindle.log";

    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, "logs", "spindle.log");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Write(LogSeverity severity, string message)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        lock (_gate) _writer.WriteLine($"{stamp} [{LogLine.Severity(severity)}] {LogLine.OneLine(message)}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
