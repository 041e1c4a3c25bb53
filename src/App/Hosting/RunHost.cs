using Spindle.App.Cli;
using Spindle.Platform.Host;

namespace Spindle.App.Hosting;

/// <summary>How a run's host (made by <see cref="RunComposer"/>) runs, and how its run becomes the run's result.</summary>
public static class RunHost
{
    /// <summary>The window of a window run.</summary>
    public static WindowOptions WindowOptionsFor(AppOptions options) => new() { ScreenshotPath = options.Screenshot };

    /// <summary>Runs the host until a stop condition holds, the app quits or the window closes.</summary>
    public static RunResult Run(GameHost host, StopCheck stop, TextWriter stderr)
    {
        if (host is WindowHost && !HasDisplay())
        {
            stderr.WriteLine("spindle: no display (DISPLAY is not set); use --headless, or run under xvfb-run -a");
            return new RunResult(0, 0, ExitReasons.Error);
        }
        var run = host.Run(stop.Reason);
        if (run.Failed) return new RunResult(run.Frames, run.Seconds, ExitReasons.Error);
        string reason = run.StopReason ?? stop.Reason(run.Frames, run.Seconds) ?? ExitReasons.WindowClosed;
        return new RunResult(run.Frames, run.Seconds, reason, host.ScreenshotFailed);
    }

    internal static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
