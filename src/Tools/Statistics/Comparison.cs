namespace Spindle.Tools.Statistics;

/// <summary>
/// Two estimates of one figure and the 95% interval of their difference, <see cref="B"/> − <see cref="A"/>. The
/// difference is significant when its interval excludes 0; without an interval (a side has no value, or no resample
/// gave one) it is not.
/// </summary>
public sealed record Comparison(double? A, double? B, Interval? Ci95)
{
    public double? Difference => A is { } a && B is { } b ? b - a : null;

    public bool Significant => Ci95 is { } ci && !ci.Contains(0);
}
