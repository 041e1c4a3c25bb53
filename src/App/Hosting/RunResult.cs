namespace Spindle.App.Hosting;

/// <summary>How a run ended: frames run, simulated seconds and the reason ("frames", "seconds", "quit", ...).</summary>
public readonly record struct RunResult(long Frames, double SimSeconds, string Reason, bool ScreenshotFailed = false)
{
    public bool Failed => Reason == ExitReasons.Error;
}

public static class ExitReasons
{
    public const string Frames = "frames";
    public const string Seconds = "seconds";
    public const string Quit = "quit";
    public const string MaxLevels = "max_levels";
    public const string WindowClosed = "window_closed";
    public const string Error = "error";
    /// <summary>A recorded run stopped by Ctrl+C or a termination signal (its recording is complete).</summary>
    public const string Interrupted = "interrupted";
}
