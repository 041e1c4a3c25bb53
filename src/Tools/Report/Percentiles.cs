namespace Spindle.Tools.Report;

public static class Percentiles
{
    /// <summary>
    /// The <paramref name="fraction"/> percentile (0.5 the median), interpolated linearly between the two nearest
    /// samples; null without samples.
    /// </summary>
    public static double? Of(IReadOnlyCollection<double> samples, double fraction)
    {
        if (samples.Count == 0) return null;
        var sorted = samples.Order().ToArray();
        double position = Math.Clamp(fraction, 0, 1) * (sorted.Length - 1);
        int below = (int)Math.Floor(position);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (position - below);
    }
}
