using MathNet.Numerics.Distributions;

namespace Spindle.Tools.Statistics;

/// <summary>
/// Wilson score intervals for a proportion (successes out of independent trials), and Newcombe's interval for the
/// difference of two independent proportions, made from their Wilson intervals.
/// </summary>
public static class Wilson
{
    /// <summary>The normal quantile of a two-sided interval at <paramref name="level"/> (1.96 for 0.95).</summary>
    public static double Z(double level) => Normal.InvCDF(0, 1, 1 - (1 - level) / 2);

    /// <summary>The interval of successes / trials; null without trials. Successes are clamped into [0, trials].</summary>
    public static Interval? Of(double successes, double trials, double level = 0.95)
    {
        if (!(trials > 0)) return null;
        double p = Math.Clamp(successes / trials, 0, 1);
        double z = Z(level), z2 = z * z;
        double centre = (p + z2 / (2 * trials)) / (1 + z2 / trials);
        double half = z / (1 + z2 / trials) * Math.Sqrt(p * (1 - p) / trials + z2 / (4 * trials * trials));
        return new Interval(Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// The difference of proportion B and proportion A (B − A) with Newcombe's hybrid score interval; no interval when
    /// a side has no trials.
    /// </summary>
    public static Comparison Difference(double successesA, double trialsA, double successesB, double trialsB, double level = 0.95)
    {
        double? pa = trialsA > 0 ? Math.Clamp(successesA / trialsA, 0, 1) : null;
        double? pb = trialsB > 0 ? Math.Clamp(successesB / trialsB, 0, 1) : null;
        if (Of(successesA, trialsA, level) is not { } a || Of(successesB, trialsB, level) is not { } b || pa is not { } p1 || pb is not { } p2)
            return new Comparison(pa, pb, null);
        double d = p2 - p1;
        double low = d - Math.Sqrt(Sq(p2 - b.Low) + Sq(a.High - p1));
        double high = d + Math.Sqrt(Sq(b.High - p2) + Sq(p1 - a.Low));
        return new Comparison(p1, p2, new Interval(low, high));
    }

    private static double Sq(double x) => x * x;
}
