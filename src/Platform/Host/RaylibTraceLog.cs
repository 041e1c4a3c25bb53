using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spindle.Platform.Services;

namespace Spindle.Platform.Host;

/// <summary>
/// Routes raylib's own messages (which it would print on standard output) into our log, each at its own severity
/// and prefixed "raylib: ". Debug and trace messages are left out.
/// </summary>
public static unsafe class RaylibTraceLog
{
    /// <summary>What every line of raylib's starts with.</summary>
    public const string Prefix = "raylib: ";

    private static volatile PlatformLog? _target;

    /// <summary>From now on raylib's messages go to <paramref name="log"/> (the last log given wins).</summary>
    public static void Install(PlatformLog log)
    {
        _target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>The severity a raylib message level is logged at; null for the levels left out.</summary>
    public static LogSeverity? SeverityOf(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Info => LogSeverity.Info,
        TraceLogLevel.Warning => LogSeverity.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogSeverity.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (_target is not { } log || SeverityOf(level) is not { } severity) return;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            log.Write(severity, Prefix + message.TrimEnd());
        }
        catch
        {
            // nothing may escape into native code
        }
    }
}
