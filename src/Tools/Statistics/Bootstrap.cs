using MathNet.Numerics.Statistics;
using Spindle.Platform.Services;

namespace Spindle.Tools.Statistics;

/// <summary>
/// Percentile bootstrap over units (sessions, or the groups of a live test): each draw takes as many units as there
/// are, with replacement, and works the figure out on them; the interval runs from the 2.5th to the 97.5th percentile
/// of the draws. Every call draws from a source seeded with <see cref="Seed"/>, so the same units and seed give the
/// same interval, whatever was asked before, and figures of one study share their draws.
/// </summary>
public sealed class Bootstrap(int seed = Bootstrap.DefaultSeed, int draws = Bootstrap.DefaultDraws, double level = 0.95)
{
    public const int DefaultSeed = 1;
    public const int DefaultDraws = 2000;

    public int Seed { get; } = seed;
    public int Draws { get; } = draws > 0 ? draws : throw new ArgumentOutOfRangeException(nameof(draws));
    public double Level { get; } = level is > 0 and < 1 ? level : throw new ArgumentOutOfRangeException(nameof(level));

    /// <summary>The interval of one figure over <paramref name="units"/> units; null when there are none or no draw gave a value.</summary>
    public Interval? Of(int units, UnitStatistic figure)
    {
        if (units <= 0) return null;
        var random = new RandomSource(Seed);
        var drawn = new int[units];
        var values = new List<double>(Draws);
        for (int d = 0; d < Draws; d++)
        {
            Draw(random, drawn);
            if (figure(drawn) is { } v && double.IsFinite(v)) values.Add(v);
        }
        return Percentiles(values);
    }

    /// <summary>
    /// Paired units: unit i of A and unit i of B belong together (the same seed played under two configurations).
    /// Each draw takes the same units for both sides and keeps B − A, so the interval is that of the difference within
    /// pairs; two identical sides give exactly 0.
    /// </summary>
    public Comparison Paired(int units, UnitStatistic a, UnitStatistic b)
    {
        var whole = UnitStatistics.Whole(Math.Max(0, units));
        var (va, vb) = (a(whole), b(whole));
        if (units <= 0 || va is null || vb is null) return new Comparison(va, vb, null);
        var random = new RandomSource(Seed);
        var drawn = new int[units];
        var values = new List<double>(Draws);
        for (int d = 0; d < Draws; d++)
        {
            Draw(random, drawn);
            if (a(drawn) is { } x && b(drawn) is { } y && double.IsFinite(y - x)) values.Add(y - x);
        }
        return new Comparison(va, vb, Percentiles(values));
    }

    /// <summary>
    /// Independent groups (the users of two variants of a live test): each draw resamples A's units and B's units
    /// apart and keeps B − A.
    /// </summary>
    public Comparison Independent(int unitsA, UnitStatistic a, int unitsB, UnitStatistic b)
    {
        var (va, vb) = (a(UnitStatistics.Whole(Math.Max(0, unitsA))), b(UnitStatistics.Whole(Math.Max(0, unitsB))));
        if (unitsA <= 0 || unitsB <= 0 || va is null || vb is null) return new Comparison(va, vb, null);
        var random = new RandomSource(Seed);
        var drawnA = new int[unitsA];
        var drawnB = new int[unitsB];
        var values = new List<double>(Draws);
        for (int d = 0; d < Draws; d++)
        {
            Draw(random, drawnA);
            Draw(random, drawnB);
            if (a(drawnA) is { } x && b(drawnB) is { } y && double.IsFinite(y - x)) values.Add(y - x);
        }
        return new Comparison(va, vb, Percentiles(values));
    }

    private static void Draw(RandomSource random, int[] drawn)
    {
        for (int i = 0; i < drawn.Length; i++) drawn[i] = random.Range(0, drawn.Length);
    }

    private Interval? Percentiles(List<double> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double tail = (1 - Level) / 2;
        return new Interval(SortedArrayStatistics.QuantileCustom(sorted, tail, QuantileDefinition.R7),
            SortedArrayStatistics.QuantileCustom(sorted, 1 - tail, QuantileDefinition.R7));
    }
}
