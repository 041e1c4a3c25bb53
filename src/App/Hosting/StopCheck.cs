using Spindle.App.Cli;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// The run's stop conditions, checked after each frame; the reason of the first one met. Enough completed levels end
/// the run once the full-screen advert the last completion asked for has closed (at most
/// <see cref="AdvertWaitSeconds"/> later), so that advert counts too.
/// </summary>
public sealed class StopCheck(AppOptions options, IAppControl app, RunControl control, RunStats stats, Func<bool>? advertUp = null)
{
    /// <summary>Simulated seconds a stop after the last level waits for an advert that is opening or open.</summary>
    public const double AdvertWaitSeconds = 30;

    private double? _levelsDoneAt;

    public string? Reason(long frames, double simSeconds)
    {
        if (app.QuitRequested) return ExitReasons.Quit;
        if (control.StopReason is { } requested && requested != ExitReasons.MaxLevels) return requested;
        if (control.StopReason is not null || options.MaxLevels is { } k && stats.Get("levels_completed") >= k)
        {
            _levelsDoneAt ??= simSeconds;
            if (advertUp is null || !advertUp() || simSeconds - _levelsDoneAt.Value >= AdvertWaitSeconds) return ExitReasons.MaxLevels;
        }
        if (options.Frames is { } n && frames >= n) return ExitReasons.Frames;
        // a recording holds a bounded number of frames: a recorded run ends there, its file complete
        if (options.Record is not null && frames >= RecordingFormat.MaxFrames) return ExitReasons.Frames;
        // a small allowance so 1/60 s steps reach a whole number of seconds
        if (options.Seconds is { } s && simSeconds >= s - 1e-9) return ExitReasons.Seconds;
        return null;
    }
}
