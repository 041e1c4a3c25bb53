using System.Diagnostics;

namespace Spindle.Platform.Host;

/// <summary>
/// The window's clock: a frame covers the wall time since the last one began (1/60 s for the first, at most
/// <see cref="MaxFrameSeconds"/>), and after each frame it waits for the next deadline of the target frame rate.
/// The frame-shown action runs once after each frame, the idle action about once a millisecond while waiting.
/// </summary>
internal sealed class PacedFrameClock(int targetFps, Action? frameShown = null, Action? idle = null) : IFrameClock
{
    /// <summary>Longest frame time handed to the runtime, so a stall does not turn into a leap.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly FramePacer _pacer = new(Math.Max(0, targetFps));
    private long _lastStart;
    private bool _started;
    private float _pending;

    public double Seconds { get; private set; }

    public float NextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _pending = _started ? Math.Clamp((float)((now - _lastStart) / (double)Stopwatch.Frequency), 0f, MaxFrameSeconds) : 1f / 60f;
        _started = true;
        _lastStart = now;
        return _pending;
    }

    public void FrameDone()
    {
        Seconds += _pending;
        frameShown?.Invoke();
        _pacer.Wait(idle);
    }
}
