using System.Diagnostics;

namespace Spindle.Platform.Host;

/// <summary>
/// Holds a steady frame rate against fixed deadlines (1/fps apart), so sleep overshoot does not add up over frames:
/// the thread sleeps until the next deadline (in whole milliseconds, rounded up) and never spins. Falling more than a
/// frame behind starts afresh.
/// </summary>
internal sealed class FramePacer(int fps)
{
    private readonly long _period = fps > 0 ? Stopwatch.Frequency / fps : 0;
    private long _deadline = Stopwatch.GetTimestamp();

    /// <summary>Waits for the next deadline, calling <paramref name="idle"/> about once a millisecond meanwhile
    /// (the window polls its input there, so quick clicks between two frames are not merged).</summary>
    public void Wait(Action? idle = null)
    {
        if (_period == 0) return;
        _deadline += _period;
        long now = Stopwatch.GetTimestamp();
        if (now - _deadline > _period)
        {
            _deadline = now;
            return;
        }
        while (_deadline - now > 0)
        {
            if (idle is null)
            {
                Thread.Sleep(SleepMilliseconds(_deadline - now, Stopwatch.Frequency));
                return;
            }
            idle();
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Whole milliseconds that cover <paramref name="ticks"/> of a clock of <paramref name="frequency"/> ticks a second.</summary>
    internal static int SleepMilliseconds(long ticks, long frequency) =>
        ticks <= 0 ? 0 : (int)Math.Min(int.MaxValue, (ticks * 1000 + frequency - 1) / frequency);
}
