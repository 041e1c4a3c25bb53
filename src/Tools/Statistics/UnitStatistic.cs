namespace Spindle.Tools.Statistics;

/// <summary>
/// A figure worked out from a sample of units (sessions, or the groups of a live test): it gets the indices of the
/// units drawn, each index as often as it was drawn, and gives the figure, or null when those units give none.
/// </summary>
public delegate double? UnitStatistic(ReadOnlySpan<int> units);

/// <summary>The usual figures over per-unit values.</summary>
public static class UnitStatistics
{
    /// <summary>The sum over the units drawn (a total of a study).</summary>
    public static UnitStatistic Sum(IReadOnlyList<double> values) => units =>
    {
        double sum = 0;
        foreach (int i in units) sum += values[i];
        return sum;
    };

    /// <summary>The mean per unit drawn; null without units.</summary>
    public static UnitStatistic Mean(IReadOnlyList<double> values) => units =>
    {
        if (units.Length == 0) return null;
        double sum = 0;
        foreach (int i in units) sum += values[i];
        return sum / units.Length;
    };

    /// <summary>The sum of the numerators over the sum of the denominators (a rate pooled over units); null when that is 0.</summary>
    public static UnitStatistic Ratio(IReadOnlyList<double> numerators, IReadOnlyList<double> denominators) => units =>
    {
        double n = 0, d = 0;
        foreach (int i in units)
        {
            n += numerators[i];
            d += denominators[i];
        }
        return d == 0 ? null : n / d;
    };

    /// <summary>Every unit once, in order: the figure of the sample as it is.</summary>
    public static int[] Whole(int count) => Enumerable.Range(0, count).ToArray();
}
