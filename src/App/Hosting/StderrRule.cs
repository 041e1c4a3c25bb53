using Spindle.Platform.Host;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// Which log lines a run also writes to standard error (without --verbose): warnings and errors of the app's own, the
/// ones a player can act on. Information lines, the SDK's lines (its per-request chatter and configuration texts) and
/// the native libraries' messages (raylib, ALSA) go to the log file only.
/// </summary>
public static class StderrRule
{
    /// <summary>What every line of the SDK's log starts with.</summary>
    public const string SdkPrefix = "QORVMSG ";

    private static readonly string[] LogFileOnly = [SdkPrefix, RaylibTraceLog.Prefix, AlsaErrorLog.Prefix];

    public static bool Shows(LogSeverity severity, ReadOnlySpan<char> message)
    {
        if (severity == LogSeverity.Info) return false;
        foreach (var prefix in LogFileOnly)
            if (message.StartsWith(prefix, StringComparison.Ordinal)) return false;
        return true;
    }
}
