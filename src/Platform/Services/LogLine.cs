/*
 * Names a severity for log lines; anything but error or warning reads "info".
 */
namespace Spindle.Platform.Services;

internal static class LogLine
{
    public static string Severity(LogSeverity s) => s switch
    {
        LogSeverity.Error => "error",
        LogSeverity.Warning => "warning",
        _ => "info",
    };
}
