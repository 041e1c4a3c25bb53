/*
 * Writes each log message as one stamped line at the end of a log file that stays open from
 * construction to Dispose. Both Write overloads lead to WriteLine, which composes the line in a
 * single reused buffer. One lock guards that buffer and the writer.
 */
using System.Globalization;

namespace Spindle.Platform.Services;

/// <summary>Appends "timestamp [severity] message" lines to "logs/spindle.log" in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string RelativePath = "logs/spindle.log";
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";

    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private readonly LineBuffer _line = new();

    public FileLogSink(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, "logs", "spindle.log");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Append mode keeps the lines of earlier runs, and the share mode lets other processes
        // open the log meanwhile.
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // AutoFlush hands each line to the system at once, so it outlives a crash of the process.
        _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Write(LogSeverity severity, string message) => WriteLine(severity, message.AsSpan());

    public void Write(LogSeverity severity, ReadOnlySpan<char> message) => WriteLine(severity, message);

    // composed in a kept buffer: writing a line makes no string
    private void WriteLine(LogSeverity severity, ReadOnlySpan<char> message)
    {
        // Taken before the lock, so lines of threads that had to wait may stand slightly out of
        // time order.
        var now = DateTime.Now;
        lock (_gate)
        {
            _line.Clear();
            // a stamp is at most 29 characters; the room asked for leaves plenty
            now.TryFormat(_line.Room(64), out int written, StampFormat, CultureInfo.InvariantCulture);
            _line.Advance(written);
            _line.Append(" [");
            _line.Append(LogLine.Severity(severity));
            _line.Append("] ");
            _line.AppendOneLine(message);
            _writer.WriteLine(_line.Text);
        }
    }

    public void Dispose()
    {
        // Taking the lock lets a line in progress finish before the writer closes.
        lock (_gate) _writer.Dispose();
    }
}
