namespace Spindle.Platform.Host;

/// <summary>
/// The headless clock: every frame is exactly 1/<see cref="HeadlessHost.FramesPerSecond"/> s, run as soon as the
/// last one ends, and the device clock (when given) moves on with the frames, never with the wall clock.
/// </summary>
internal sealed class SteppedFrameClock(Services.ManualClock? deviceClock) : IFrameClock
{
    private readonly long _start = deviceClock?.NowTicks ?? 0;
    private long _frames;

    public double Seconds => (double)_frames / HeadlessHost.FramesPerSecond;

    public float NextFrame() => HeadlessHost.FrameSeconds;

    public void FrameDone()
    {
        _frames++;
        if (deviceClock is not null) deviceClock.NowTicks = _start + _frames * TimeSpan.TicksPerSecond / HeadlessHost.FramesPerSecond;
    }
}
