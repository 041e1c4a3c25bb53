using Spindle.Platform.Services;

namespace Qorv;

/// <summary>
/// Composes an SDK log line ("QORVMSG " + tag + " " + parts) in a buffer kept per thread and hands it to the log
/// as it stands, so a line the sinks only write out makes no string. A line begun while another is being written
/// (a sink that logs) gets a buffer of its own.
/// </summary>
internal sealed class QORVLine
{
    [ThreadStatic] private static QORVLine? t_line;

    private char[] _chars = new char[256];
    private int _length;
    private bool _busy;

    /// <summary>A cleared line that starts with "QORVMSG " + tag + " ".</summary>
    public static QORVLine Begin(string? tag)
    {
        var line = t_line ??= new QORVLine();
        if (line._busy) line = new QORVLine();
        line._busy = true;
        line._length = 0;
        return line.Append("QORVMSG ").Append(tag).Append(" ");
    }

    public QORVLine Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + text.Length));
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public QORVLine Append(string? text) => Append(text.AsSpan());

    /// <summary>Writes the line: level 3 as an error, 2 as a warning, anything else as information.</summary>
    public void Write(PlatformLog log, int type)
    {
        try
        {
            var severity = type switch
            {
                QORVUtil.LOG_TYPE_ERROR => LogSeverity.Error,
                QORVUtil.LOG_TYPE_WARNING => LogSeverity.Warning,
                _ => LogSeverity.Info,
            };
            log.Write(severity, _chars.AsSpan(0, _length));
        }
        finally
        {
            _busy = false;
        }
    }
}
