using System.Diagnostics;

namespace Spindle.Platform.Host;

/// <summary>
/// Frames of a host's run, its frame rate after a short warm-up (shader, font atlas and mesh uploads happen in the
/// first frames) and the CPU time per frame spent on the update and the draw submission.
/// </summary>
public sealed class FrameStats
{
    public const int Warmup = 30;

    private readonly Stopwatch _clock = new();
    private double _warmupEnd;
    private long _workTicks;
    private double _loopSeconds = -1;

    public long Frames { get; private set; }

    /// <summary>Wall seconds of the frame loop.</summary>
    public double Seconds => _loopSeconds >= 0 ? _loopSeconds : _clock.Elapsed.TotalSeconds;

    /// <summary>Frames per second after the warm-up (all frames when the run was shorter).</summary>
    public double Fps
    {
        get
        {
            double seconds = Seconds;
            return Frames > Warmup && seconds > _warmupEnd ? (Frames - Warmup) / (seconds - _warmupEnd) : Frames / Math.Max(seconds, 1e-9);
        }
    }

    private long _workCpu, _frameCpu;

    /// <summary>Main-thread CPU milliseconds per frame after the warm-up: the whole frame (update, draw submission,
    /// present and pacing), and its update and draw submission; 0 when the host does not measure them.</summary>
    public double FrameCpuMilliseconds => Frames > Warmup ? _frameCpu / 1e6 / (Frames - Warmup) : 0;
    public double WorkCpuMilliseconds => Frames > Warmup ? _workCpu / 1e6 / (Frames - Warmup) : 0;

    /// <summary>Milliseconds of update and draw submission per frame after the warm-up.</summary>
    public double WorkMilliseconds => Frames > Warmup ? _workTicks * 1000.0 / Stopwatch.Frequency / (Frames - Warmup) : 0;

    internal void Start() => _clock.Start();

    /// <summary>One frame done; <paramref name="workTicks"/> is its update and draw submission in stopwatch ticks.</summary>
    internal void FrameDone(long workTicks, long workCpuNanoseconds = 0, long frameCpuNanoseconds = 0)
    {
        if (Frames >= Warmup)
        {
            _workTicks += workTicks;
            _workCpu += workCpuNanoseconds;
            _frameCpu += frameCpuNanoseconds;
        }
        Frames++;
        if (Frames == Warmup) _warmupEnd = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>The frame loop is over (what follows, such as a screenshot, is not counted).</summary>
    internal void LoopEnded()
    {
        if (_loopSeconds < 0) _loopSeconds = _clock.Elapsed.TotalSeconds;
    }
}
