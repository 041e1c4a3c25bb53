namespace Spindle.App;

/// <summary>Lets any subsystem end its run (the autoplay bot after --max-levels levels: "max_levels").</summary>
public sealed class RunControl
{
    private volatile string? _stopReason;

    /// <summary>Ask the run to stop after the current frame; the first reason wins.</summary>
    public void RequestStop(string reason) => Interlocked.CompareExchange(ref _stopReason, reason, null);

    public bool StopRequested => _stopReason is not null;
    public string? StopReason => _stopReason;
}
