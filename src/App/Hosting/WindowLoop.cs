/*
 * Hands the runtime to the window host and turns the way that ends into a RunResult. Without a
 * display the host is not entered and the result has zero frames. Otherwise a callback asks the
 * stop check and tells the host whether to end, and an exception gives the error reason with the
 * frames and time reached so far.
 */
using Spindle.App.Cli;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Runs the runtime in the window until it closes or a stop condition holds.</summary>
public static class WindowLoop
{
    public static RunResult Run(Runtime runtime, AppOptions options, StopCheck stop, PlatformLog log, TextWriter stderr)
    {
        string? reason = null;
        if (!HasDisplay())
        {
            stderr.WriteLine("spindle: no display (DISPLAY is not set); use --headless, or run under xvfb-run -a");
            return new RunResult(0, 0, ExitReasons.Error);
        }
        var window = new WindowOptions { ScreenshotPath = options.Screenshot };
        try
        {
            WindowHost.Run(runtime, window, () =>
            {
                reason = stop.Reason(runtime.Time.FrameCount, runtime.Time.TotalTime);
                return reason is not null;
            });
        }
        catch (NotImplementedException)
        {
            stderr.WriteLine("spindle: window not available in this build, use --headless");
            return new RunResult(runtime.Time.FrameCount, runtime.Time.TotalTime, ExitReasons.Error);
        }
        catch (Exception e)
        {
            log.Error($"window failed: {e}");
            return new RunResult(runtime.Time.FrameCount, runtime.Time.TotalTime, ExitReasons.Error);
        }
        // Still null when the host returned without the callback finding a reason. The conditions
        // are asked once more, so a quit requested meanwhile is reported as such and not as a
        // closed window.
        reason ??= stop.Reason(runtime.Time.FrameCount, runtime.Time.TotalTime) ?? ExitReasons.WindowClosed;
        return new RunResult(runtime.Time.FrameCount, runtime.Time.TotalTime, reason);
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
