/*
 * Every built-in clip is checked for length, peak level and near-zero first and last samples,
 * since a jump from or to silence at either end is heard as a click.
 */
using Spindle.Platform.Audio;

namespace Rendering.Tests;

public class SynthClipsTests
{
    [Fact]
    public void Clips_are_short_audible_unclipped_and_start_and_end_silently()
    {
        var clips = SynthClips.All;
        Assert.Equal(5, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.InRange(c.Duration, 0.05f, 1.0f);
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.15f, 1f);
            Assert.True(MathF.Abs(c.Samples[0]) < 0.01f && MathF.Abs(c.Samples[^1]) < 0.01f, $"{c.Name} clicks at an edge");
        }
    }
}
