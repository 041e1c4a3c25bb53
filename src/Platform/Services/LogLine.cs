namespace Spindle.Platform.Services;

internal static class LogLine
{
    public static string Severity(LogSeverity s) => s switch
    {
        LogSeverity.Error => "error",
        LogSeverity.Warning => "warning",
        _ => "info",
    };

    /// <summary>The message on one line: line breaks are written as "\n".</summary>
    public static string OneLine(string message) =>
        message.Contains('\n') || message.Contains('\r') ? message.Replace("\r\n", "\\n").Replace("\n", "\\n").Replace("\r", "\\n") : message;
}
