using System.Globalization;

namespace Spindle.App.Cli;

/// <summary>Parses the options of a run; <see cref="UsageException"/> on a bad flag or value.</summary>
public static class CommandLine
{
    private delegate void Apply(AppOptions options, string flag, string value);

    private sealed record Option(bool TakesValue, Apply Apply);

    private static readonly Dictionary<string, Option> Options = new(StringComparer.Ordinal)
    {
        ["--headless"] = Flag(o => o.Headless = true),
        ["--autoplay"] = Flag(o => o.Autoplay = true),
        ["--debugger"] = Flag(o => o.Debugger = true),
        ["--bench"] = Flag(o => o.Bench = true),
        ["--scene"] = Value((o, f, v) => o.Scene = NonEmpty(f, v)),
        ["--frames"] = Value((o, f, v) => o.Frames = PositiveLong(f, v)),
        ["--seconds"] = Value((o, f, v) => o.Seconds = PositiveDouble(f, v)),
        ["--data-dir"] = Value((o, f, v) => o.DataDir = NonEmpty(f, v)),
        ["--language"] = Value((o, f, v) => o.Language = v is "en" or "zh" ? v : throw new UsageException(f, $"must be en or zh, not \"{v}\"")),
        ["--seed"] = Value((o, f, v) => o.Seed = Int(f, v)),
        ["--screenshot"] = Value((o, f, v) => o.Screenshot = NonEmpty(f, v)),
        ["--max-levels"] = Value((o, f, v) => o.MaxLevels = (int)Math.Min(PositiveLong(f, v), int.MaxValue)),
        ["--ads-sandbox"] = Value((o, f, v) => o.AdsSandbox = NonEmpty(f, v)),
        ["--set"] = Value(SetBuildSetting),
        ["--record"] = Value((o, f, v) => o.Record = NonEmpty(f, v)),
        ["--replay"] = Value((o, f, v) => o.Replay = NonEmpty(f, v)),
    };

    private static Option Flag(Action<AppOptions> set) => new(false, (o, _, _) => set(o));
    private static Option Value(Apply apply) => new(true, apply);

    /// <summary>True when the arguments ask for help.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string flag = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!Options.TryGetValue(flag, out var option))
                throw new UsageException(flag, arg.StartsWith('-') ? "unknown option" : "unexpected argument");
            if (!option.TakesValue)
            {
                if (inline is not null) throw new UsageException(flag, "takes no value");
                option.Apply(options, flag, "");
                continue;
            }
            string value;
            if (inline is not null) value = inline;
            else if (i + 1 < args.Count) value = args[++i];
            else throw new UsageException(flag, "needs a value");
            option.Apply(options, flag, value);
        }
        if (options.Headless && options.Screenshot is not null)
            throw new UsageException("--screenshot", "needs a window: a headless run draws no frame to take it from (leave out --headless)");
        return options;
    }

    private static string NonEmpty(string flag, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException(flag, "needs a non-empty value") : value;

    private static long PositiveLong(string flag, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException(flag, $"must be a whole number above 0, not \"{value}\"");

    private static int Int(string flag, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageException(flag, $"must be a whole number, not \"{value}\"");

    private static double PositiveDouble(string flag, string value) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new UsageException(flag, $"must be a number of seconds above 0, not \"{value}\"");

    private static void SetBuildSetting(AppOptions options, string flag, string value)
    {
        int eq = value.IndexOf('=');
        if (eq <= 0) throw new UsageException(flag, $"must be KEY=VALUE, not \"{value}\"");
        options.Settings[value[..eq].Trim()] = value[(eq + 1)..];
    }
}
