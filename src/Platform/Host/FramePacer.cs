using System.Diagnostics;

namespace Spindle.Platform.Host;

/// <summary>
/// Holds a steady frame rate against fixed deadlines (1/fps apart), so sleep overshoot does not add up over frames:
/// sleeps most of the wait and spins the last millisecond. Falling more than a frame behind starts afresh.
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
        long spin = Stopwatch.Frequency / 1000;
        if (remaining > spin * 2) Thread.Sleep(TimeSpan.FromTicks((remaining - spin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < _deadline) Thread.SpinWait(20);
    }
}
