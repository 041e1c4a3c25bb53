/*
 * Checks the closed-form Wilson intervals against fixed numbers, and the seeded Bootstrap against
 * results that can be worked out by hand. The bootstrap tests wrap arrays in UnitStatistics
 * functions and pass them with the number of units, mostly using the shared values 0 to 99, whose
 * mean is 49.5. Differences are the second side minus the first, and a missing figure is null
 * rather than zero.
 */
using Spindle.Tools.Statistics;

namespace Tools.Tests.Statistics;

/// <summary>Wilson and Newcombe intervals against published values; the bootstrap's pairing, repeatability and width.</summary>
public class StatisticsTests
{
    /// <summary>
    /// With z = 1.96, 0 of 10 gives an upper bound of z² / (10 + z²) = 3.84 / 13.84 = 0.2775, and
    /// 10 of 10 mirrors it at 0.7225.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(81, 263, 0.2553, 0.3662)]
    public void Wilson_intervals_match_the_published_values(int successes, int trials, double low, double high)
    {
        var ci = Wilson.Of(successes, trials)!.Value;
        Assert.Equal(low, ci.Low, 3);
        Assert.Equal(high, ci.High, 3);
    }

    [Fact]
    public void Newcombe_difference_matches_the_published_example_and_needs_trials_on_both_sides()
    {
        // Newcombe (1998), method 10: 56/70 against 48/80
        var d = Wilson.Difference(48, 80, 56, 70);
        // 56/70 - 48/80 = 0.8 - 0.6; the interval below stays above 0, which makes the difference
        // significant.
        Assert.Equal(0.2, d.Difference!.Value, 9);
        Assert.Equal(0.0524, d.Ci95!.Value.Low, 3);
        Assert.Equal(0.3339, d.Ci95!.Value.High, 3);
        Assert.True(d.Significant);

        Assert.False(Wilson.Difference(5, 10, 6, 10).Significant);
        // One side without trials loses its own rate and the interval, but the other side keeps
        // its 3/10.
        var none = Wilson.Difference(0, 0, 3, 10);
        Assert.Equal((null, 0.3, null), (none.A, none.B, none.Ci95));
        Assert.False(none.Significant);
        Assert.Null(Wilson.Of(0, 0));
    }

    private static readonly double[] Values = Enumerable.Range(0, 100).Select(i => (double)i).ToArray();

    [Fact]
    public void A_paired_bootstrap_of_identical_sides_is_exactly_zero_and_a_steady_shift_is_significant()
    {
        var bootstrap = new Bootstrap(seed: 7);
        // The second side is a copy, so the exact zero has to come from drawing the same units for
        // both sides, not from sharing one array.
        var same = bootstrap.Paired(Values.Length, UnitStatistics.Mean(Values), UnitStatistics.Mean(Values.ToArray()));
        Assert.Equal((0.0, new Interval(0, 0), false), (same.Difference, same.Ci95, same.Significant));

        // each pair moves by +1 or -1 in turn: no shift on the whole, though the sides' own spread is wide
        var noise = Values.Select((v, i) => v + (i % 2 == 0 ? 1 : -1)).ToArray();
        var noisy = bootstrap.Paired(Values.Length, UnitStatistics.Mean(Values), UnitStatistics.Mean(noise));
        Assert.False(noisy.Significant);
        // The pair differences have a deviation of 1, so the width is near 2 x 1.96 x 1 /
        // sqrt(100) = 0.39. Resampling the sides apart would give about 16.
        Assert.True(noisy.Ci95!.Value.Width < 0.5, $"{noisy.Ci95}");

        // a shift of 0.5 in every pair stands out although it is a hundredth of the spread
        var shifted = bootstrap.Paired(Values.Length, UnitStatistics.Mean(Values), UnitStatistics.Mean(Values.Select(v => v + 0.5).ToArray()));
        Assert.True(shifted.Significant);
        Assert.Equal(0.5, shifted.Difference!.Value, 9);
    }

    [Fact]
    public void The_interval_of_a_mean_has_the_width_the_normal_approximation_gives_and_repeats_for_its_seed()
    {
        var ci = new Bootstrap(seed: 3).Of(Values.Length, UnitStatistics.Mean(Values))!.Value;
        Assert.True(ci.Contains(49.5), $"{ci}");
        // 2 x 1.96 x sd / sqrt(n), sd of 0..99 about 28.9
        Assert.InRange(ci.Width, 11.3 * 0.85, 11.3 * 1.15);
        // Each call uses a new Bootstrap, so the equal interval depends on the seed and not on
        // state left by an earlier call.
        Assert.Equal(ci, new Bootstrap(seed: 3).Of(Values.Length, UnitStatistics.Mean(Values)));
        Assert.NotEqual(ci, new Bootstrap(seed: 4).Of(Values.Length, UnitStatistics.Mean(Values)));
    }

    [Fact]
    public void Independent_groups_are_resampled_apart_and_units_without_a_figure_give_no_interval()
    {
        var bootstrap = new Bootstrap();
        var low = Values.Take(50).ToArray();
        var high = Values.Skip(50).ToArray();
        var apart = bootstrap.Independent(low.Length, UnitStatistics.Mean(low), high.Length, UnitStatistics.Mean(high));
        Assert.True(apart.Significant);
        Assert.Equal(50, apart.Difference!.Value, 9);
        var evens = Values.Where(v => v % 2 == 0).ToArray();
        var odds = Values.Where(v => v % 2 == 1).ToArray();
        // The means are 49 and 50; a difference of 1 is lost in a standard error of about 5.8 for
        // two groups of 50.
        Assert.False(bootstrap.Independent(evens.Length, UnitStatistics.Mean(evens), odds.Length, UnitStatistics.Mean(odds)).Significant);

        // a rate with no denominator at all has no value and no interval
        double[] zeros = [0, 0, 0];
        var rate = UnitStatistics.Ratio(zeros, zeros);
        Assert.Null(bootstrap.Of(3, rate));
        Assert.Equal((null, null, false), (bootstrap.Paired(3, rate, rate).Ci95, bootstrap.Paired(3, rate, rate).A, bootstrap.Paired(3, rate, rate).Significant));
        // Zero units must also end in null, although the sum of an empty array is itself a number.
        Assert.Null(bootstrap.Of(0, UnitStatistics.Sum([])));
    }
}
