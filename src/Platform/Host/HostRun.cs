namespace Spindle.Platform.Host;

/// <summary>
/// How a host's run ended: the frames it ran, the game seconds they covered, and the stop reason that ended it
/// (null when the window was closed or the app quit). <see cref="Failed"/>: the window could not open or a frame threw.
/// </summary>
public readonly record struct HostRun(long Frames, double Seconds, string? StopReason, bool Failed);
