using System.Diagnostics;

namespace Spindle.Platform.Host;

/// <summary>
/// Holds a steady frame rate against fixed deadlines (1/fps apart), so sleep overshoot does not add up over frames:
/// the thread sleeps until the next deadline (rounded up to the millisecond the sleep counts in) and never spins.
/// Falling more than a frame behind starts afresh.
/// </summary>
internal sealed class FramePacer(int fps)
{
    private readonly long _period = fps > 0 ? Stopwatch.Frequency / fps : 0;
    private long _deadline = Stopwatch.GetTimestamp();

    public void Wait()
    {
        if (_period == 0) return;
        _deadline += _period;
        long now = Stopwatch.GetTimestamp();
        if (now - _deadline > _period)
        {
            _deadline = now;
            return;
        }
        long remaining = _deadline - now;
        if (remaining <= 0) return;
        Thread.Sleep(SleepMilliseconds(remaining, Stopwatch.Frequency));
    }

    /// <summary>Whole milliseconds that cover <paramref name="ticks"/> of a clock of <paramref name="frequency"/> ticks a second.</summary>
    internal static int SleepMilliseconds(long ticks, long frequency) =>
        ticks <= 0 ? 0 : (int)Math.Min(int.MaxValue, (ticks * 1000 + frequency - 1) / frequency);
}
