using Spindle.App.Cli;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>The run's stop conditions, checked after each frame; the reason of the first one met.</summary>
public sealed class StopCheck(AppOptions options, IAppControl app, RunControl control, RunStats stats)
{
    public string? Reason(long frames, double simSeconds)
    {
        if (app.QuitRequested) return ExitReasons.Quit;
        if (control.StopReason is { } requested) return requested;
        if (options.MaxLevels is { } k && stats.Get("levels_completed") >= k) return ExitReasons.MaxLevels;
        if (options.Frames is { } n && frames >= n) return ExitReasons.Frames;
        // a small allowance so 1/60 s steps reach a whole number of seconds
        if (options.Seconds is { } s && simSeconds >= s - 1e-9) return ExitReasons.Seconds;
        return null;
    }
}
