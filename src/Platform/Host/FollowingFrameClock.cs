using Spindle.Platform.Services;

namespace Spindle.Platform.Host;

/// <summary>A frame clock whose frames also move the device clock: its start plus the game seconds of the frames done.</summary>
internal sealed class FollowingFrameClock(IFrameClock frames, ManualClock deviceClock) : IFrameClock
{
    private readonly long _start = deviceClock.NowTicks;

    public double Seconds => frames.Seconds;

    public float NextFrame() => frames.NextFrame();

    public void FrameDone()
    {
        frames.FrameDone();
        deviceClock.NowTicks = DeviceTicks(_start, frames.Seconds);
    }

    public static long DeviceTicks(long start, double seconds) => start + (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
}
