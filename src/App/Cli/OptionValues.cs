using System.Globalization;

namespace Spindle.App.Cli;

/// <summary>Parsers of option values; each throws <see cref="OptionValueException"/> naming what it expected.</summary>
public static class OptionValues
{
    public static string NonEmpty(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionValueException("needs a non-empty value") : value;

    public static long PositiveLong(string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new OptionValueException($"must be a whole number above 0, not \"{value}\"");

    public static int PositiveInt(string value) => (int)Math.Min(PositiveLong(value), int.MaxValue);

    public static int Int(string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionValueException($"must be a whole number, not \"{value}\"");

    public static double PositiveSeconds(string value) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new OptionValueException($"must be a number of seconds above 0, not \"{value}\"");

    /// <summary>One of <paramref name="allowed"/>, exactly; a near miss is named.</summary>
    public static Func<string, string> OneOf(params string[] allowed) => value =>
        Array.IndexOf(allowed, value) >= 0
            ? value
            : throw new OptionValueException(
                $"must be {(allowed.Length == 2 ? string.Join(" or ", allowed) : "one of " + string.Join(", ", allowed))}, not \"{value}\"" +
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
