/*
 * Alternates a stop check with one runtime step until the check gives a reason or a step throws;
 * either way the caller gets a RunResult.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Steps the runtime by exactly 1/60 s as fast as possible; the simulated clock follows the frames.</summary>
public static class HeadlessLoop
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;

    public static RunResult Run(Runtime runtime, StopCheck stop, ManualClock? clock, PlatformLog log)
    {
        long frames = 0;
        long clockStart = clock?.NowTicks ?? 0;
        while (true)
        {
            double seconds = (double)frames / FramesPerSecond;
            // Asked before the step, so a condition that already holds ends the run with 0 frames.
            var reason = stop.Reason(frames, seconds);
            if (reason is not null) return new RunResult(frames, seconds, reason);
            try
            {
                runtime.Step(FrameSeconds);
            }
            catch (Exception e)
            {
                log.Error($"frame {frames} failed: {e}");
                // The frame that threw is not counted.
                return new RunResult(frames, seconds, ExitReasons.Error);
            }
            frames++;
            // Computed from the frame total, so truncation does not add up: frame 1 gives 166,666
            // ticks, frame 60 exactly 10,000,000.
            if (clock is not null) clock.NowTicks = clockStart + frames * TimeSpan.TicksPerSecond / FramesPerSecond;
        }
    }
}
