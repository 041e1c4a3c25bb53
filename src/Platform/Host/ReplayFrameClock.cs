using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.Platform.Host;

/// <summary>
/// The clock of a replay: each frame covers the recorded time step, the game seconds add up as they did in the recorded
/// run, and so does the device clock (as <see cref="SteppedFrameClock"/> for fixed steps, as
/// <see cref="FollowingFrameClock"/> for measured ones). Paced at <c>fps</c> frames per second when above 0.
/// </summary>
internal sealed class ReplayFrameClock(Recording replay, ManualClock? deviceClock, int fps) : IFrameClock
{
    private readonly SteppedFrameClock? _stepped = replay.FixedStep ? new SteppedFrameClock(deviceClock) : null;
    private readonly long _start = deviceClock?.NowTicks ?? 0;
    private readonly FramePacer? _pacer = fps > 0 ? new FramePacer(fps) : null;
    private long _frame;
    private float _pending;
    private double _seconds;

    public double Seconds => _stepped?.Seconds ?? _seconds;

    public float NextFrame() => _pending = replay.FrameSeconds(_frame);

    public void FrameDone()
    {
        _frame++;
        if (_stepped is not null) _stepped.FrameDone();
        else
        {
            _seconds += _pending;
            if (deviceClock is not null) deviceClock.NowTicks = FollowingFrameClock.DeviceTicks(_start, _seconds);
        }
        _pacer?.Wait();
    }
}
