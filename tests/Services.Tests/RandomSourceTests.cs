/*
 * Checks RandomSource ranges for floats and integers, and that a seed repeats its sequence; fixed
 * seeds make the draws the same on each run.
 */
using Spindle.Platform.Services;

namespace Services.Tests;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, -1f)]
    [InlineData(2f, 10f)]
    [InlineData(-3f, 3f)]
    [InlineData(10f, 2f)]
    [InlineData(4f, 4f)]
    public void A_float_range_gives_values_between_its_ends_and_spreads_over_them(float min, float max)
    {
        var random = new RandomSource(3);
        // Ends may come reversed: 10 and 2 must give values from 2 to 10.
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        var draws = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToArray();
        Assert.All(draws, v => Assert.InRange(v, low, high));
        // both quarters at the ends are reached
        Assert.True(draws.Min() <= low + 0.25f * (high - low), $"lowest {draws.Min()}");
        // For 2 to 10 the lowest draw must be at most 4 and the highest at least 8.
        Assert.True(draws.Max() >= high - 0.25f * (high - low), $"highest {draws.Max()}");
    }

    [Fact]
    public void An_int_range_excludes_its_end_an_empty_one_gives_its_start_and_a_seed_repeats()
    {
        var random = new RandomSource(11);
        var draws = Enumerable.Range(0, 500).Select(_ => random.Range(-2, 3)).ToArray();
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, draws.Distinct().Order());
        Assert.Equal((5, 5), (random.Range(5, 5), random.Range(5, 2)));

        // Reseeding must restart the sequence from its beginning, whatever was drawn in between.
        random.Reseed(11);
        Assert.Equal(draws, Enumerable.Range(0, 500).Select(_ => random.Range(-2, 3)));
        Assert.Equal(11, random.Seed);
    }
}
