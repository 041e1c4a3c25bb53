/*
 * Checks the numeric helpers that animation rests on: the ease curves, the text names of ease and
 * loop types, and Perlin noise. The tests are independent and share no state. Two of them walk
 * every EaseType value, so a newly added curve is tested for its end points and its name without
 * an edit here.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.Tweening;

namespace Engine.Tests;

public class MathTests
{
    [Fact]
    public void Every_ease_curve_starts_at_0_and_ends_exactly_at_1()
    {
        foreach (var type in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0f, Ease.Evaluate(type, 0f));
            Assert.Equal(1f, Ease.Evaluate(type, 1f));
            // The end point is exact, but a curve could still reach it by a jump; at 0.999 it must
            // already lie between 0.95 and 1.05.
            float near = Ease.Evaluate(type, 0.999f);
            Assert.True(MathF.Abs(near - 1f) < 0.05f, $"{type} jumps at the end: {near}");
            Assert.True(float.IsFinite(Ease.Evaluate(type, 0.5f)), type.ToString());
        }
        Assert.Equal(0.5f, Ease.Evaluate(EaseType.Linear, 0.5f));
        Assert.True(Ease.Evaluate(EaseType.Spring, 0.3f) > 1f, "spring overshoots");
        Assert.True(Ease.Evaluate(EaseType.BackOut, 0.7f) > 1f, "back overshoots");
        Assert.True(Ease.Evaluate(EaseType.QuadIn, 0.5f) < 0.5f && Ease.Evaluate(EaseType.QuadOut, 0.5f) > 0.5f);
    }

    [Theory]
    [InlineData("linear", EaseType.Linear)]
    [InlineData("spring", EaseType.Spring)]
    [InlineData("easeInQuad", EaseType.QuadIn)]
    [InlineData("EASEOUTBACK", EaseType.BackOut)]
    [InlineData("easeInOutElastic", EaseType.ElasticInOut)]
    public void Ease_argument_values_name_their_curves(string name, EaseType expected)
    {
        Assert.True(TweenNames.TryParseEase(name, out var ease));
        Assert.Equal(expected, ease);
        foreach (var type in Enum.GetValues<EaseType>())
            Assert.True(TweenNames.TryParseEase(TweenNames.NameOf(type), out var back) && back == type, type.ToString());
        // Enum.TryParse would accept a number as text, so this pins that digits are refused as a
        // curve name.
        Assert.False(TweenNames.TryParseEase("3", out _));
        Assert.True(TweenNames.TryParseLoop("pingpong", out var loop) && loop == LoopType.BackAndForth);
    }

    [Fact]
    public void Perlin_noise_is_in_range_smooth_and_half_at_lattice_points()
    {
        Assert.Equal(0.5f, Noise.Perlin(100f, 100f));
        Assert.Equal(0.5f, Noise.Perlin(-3f, 7f));
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The walk runs from (-300, -150) to about (392, 217) in fractional steps, so it
            // covers negative and positive coordinates on both axes.
            float x = i * 0.173f - 300f, y = i * 0.0917f - 150f;
            float v = Noise.Perlin(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - Noise.Perlin(x + 0.001f, y)) < 0.01f, "continuous");
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.True(min < 0.3f && max > 0.7f, $"spread {min}..{max}");
        Assert.Equal(Noise.Perlin(12.34f, 56.78f), Noise.Perlin(12.34f, 56.78f));
    }
}
