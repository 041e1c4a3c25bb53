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
        long spin = Stopwatch.Frequency / 1000;
        while (_deadline - now > spin * 2)
        {
            if (idle is null)
            {
                Thread.Sleep(TimeSpan.FromTicks((_deadline - now - spin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                break;
            }
            idle();
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (Stopwatch.GetTimestamp() < _deadline) Thread.SpinWait(20);
    }
}
