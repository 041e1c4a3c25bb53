using System.Globalization;
using Spindle.Tools.Output;

namespace Spindle.App.Cli;

/// <summary>Parsers of option values; each throws <see cref="OptionValueException"/> naming what it expected.</summary>
public static class OptionValues
{
    public static string NonEmpty(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionValueException("needs a non-empty value") : value;

    /// <summary>A whole number above 0, written with digits only.</summary>
    public static long PositiveLong(string value) => WholeNumber(value, 1, long.MaxValue);

    /// <summary>A whole number above 0; a larger one than an int holds reads as the largest (it only bounds a run).</summary>
    public static int PositiveInt(string value) => (int)Math.Min(WholeNumber(value, 1, long.MaxValue, clamp: true), int.MaxValue);

    /// <summary>A whole number from 1 to <paramref name="max"/>.</summary>
    public static Func<string, int> PositiveIntUpTo(int max) => value => (int)WholeNumber(value, 1, max);

    public static int Int(string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionValueException($"must be a whole number from {int.MinValue} to {int.MaxValue}, not \"{value}\"{ExponentHint(value)}");

    public static double PositiveSeconds(string value) => Seconds(value, double.MaxValue);

    /// <summary>A number of seconds above 0 and at most <paramref name="max"/>, written with digits and a decimal point only.</summary>
    public static Func<string, double> PositiveSecondsUpTo(double max) => value => Seconds(value, max);

    private static double Seconds(string value, double max)
    {
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !(s > 0) || !double.IsFinite(s))
            throw new OptionValueException($"must be a number of seconds above 0, not \"{value}\"{ExponentHint(value)}");
        if (s > max) throw new OptionValueException($"must be at most {max.ToString(CultureInfo.InvariantCulture)} seconds, not \"{value}\"");
        return s;
    }

    private static long WholeNumber(string value, long min, long max, bool clamp = false)
    {
        if (value.Length > 0 && value.All(char.IsAsciiDigit))
        {
            // digits only: a number too large for a long is past any bound
            bool fits = long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n);
            if (fits && n >= min && n <= max) return n;
            if (clamp && (!fits || n > max)) return max;
            if (!fits || n > max) throw new OptionValueException($"must be a whole number from {min} to {max}, not \"{value}\"");
        }
        throw new OptionValueException($"must be a whole number above {min - 1}, not \"{value}\"{ExponentHint(value)}");
    }

    /// <summary>Said of a number written with an exponent ("1e3"), which no option takes.</summary>
    private static string ExponentHint(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) && value.AsSpan().IndexOfAny('e', 'E') >= 0
            ? " (exponents are not accepted: write the number in full)" : "";

    /// <summary>One of <paramref name="allowed"/>, exactly; a near miss is named.</summary>
    public static Func<string, string> OneOf(params string[] allowed) => value =>
        Array.IndexOf(allowed, value) >= 0
            ? value
            : throw new OptionValueException(
                $"must be {(allowed.Length <= 2 ? string.Join(" or ", allowed) : "one of " + string.Join(", ", allowed))}, not \"{value}\"" +
                Suggestions.Hint(value, allowed));

    /// <summary>"KEY=VALUE" with a KEY from <paramref name="known"/>.</summary>
    public static Func<string, KeyValuePair<string, string>> KeyValue(IReadOnlyCollection<string> known, Func<string, string, string?>? valueProblem = null) => value =>
    {
        int eq = value.IndexOf('=');
        if (eq <= 0) throw new OptionValueException($"must be KEY=VALUE, not \"{value}\"");
        var key = value[..eq].Trim();
        if (!known.Contains(key))
            throw new OptionValueException($"unknown key \"{key}\"" +
                (Suggestions.Closest(key, known) is { } near ? $", did you mean {near}?" : "") + $" (known: {string.Join(", ", known)})");
        var given = value[(eq + 1)..];
        if (valueProblem?.Invoke(key, given) is { } wrong) throw new OptionValueException($"{key} {wrong}");
        return new(key, given);
    };
}
