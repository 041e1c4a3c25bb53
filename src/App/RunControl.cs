namespace Spindle.App;

/// <summary>Lets any subsystem end the run (the autoplay bot after --max-levels levels: "max_levels").</summary>
public static class RunControl
{
    private static volatile string? _stopReason;

    /// <summary>Ask the run to stop after the current frame; the first reason wins.</summary>
    public static void RequestStop(string reason) => Interlocked.CompareExchange(ref _stopReason, reason, null);

    public static bool StopRequested => _stopReason is not null;
    public static string? StopReason => _stopReason;

    public static void Reset() => _stopReason = null;
}
