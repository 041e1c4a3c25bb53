/*
 * Describes the command line of a game run as data: a table of options and a list of checks over
 * the object they fill. An option's parse function turns the word after it into a typed value, and
 * its setter stores that in an AppOptions. The checks come second because they compare properties
 * whose options may be given in any order. They rely on a property staying null when its option
 * was not given.
 */
namespace Spindle.App.Cli;

/// <summary>
/// The options of a game run, in the order the usage lists them. A new option is one line here (and its property in
/// <see cref="AppOptions"/>); checks that involve more than one option go into <see cref="Rules"/>.
/// </summary>
public static class RunOptions
{
    /// <summary>
    /// Fixes the options type, so a row needs only its setter. A flag has no word to parse; its
    /// presence is the value.
    /// </summary>
    private static CliOption<AppOptions> Flag(string name, string description, Action<AppOptions> set) =>
        CliOption<AppOptions>.Flag(name, description, set);

    /// <summary>
    /// T is inferred from parse, so the setter receives a value that was already converted and
    /// checked; bad input has to be refused in parse.
    /// </summary>
    private static CliOption<AppOptions> Value<T>(string name, string valueName, string description,
        Func<string, T> parse, Action<AppOptions, T> set) =>
        CliOption<AppOptions>.Value(name, valueName, description, parse, set);

    /// <summary>
    /// A line break inside a description starts a new indented line in the usage text. For --set,
    /// the value is stored by key, so a repeated key keeps the last one given: A=1 then A=2 leaves
    /// 2.
    /// </summary>
    public static readonly IReadOnlyList<CliOption<AppOptions>> All =
    [
        Flag("--headless", "run without a window, as fast as possible (1/60 s per frame)", o => o.Headless = true),
        Value("--scene", "NAME", "start in scene NAME (default \"Start\", else the first scene)", OptionValues.NonEmpty, (o, v) => o.Scene = v),
        Value("--frames", "N", "stop after N frames", OptionValues.PositiveLong, (o, v) => o.Frames = v),
        Value("--seconds", "S", "stop after S simulated seconds", OptionValues.PositiveSeconds, (o, v) => o.Seconds = v),
        Value("--data-dir", "DIR", "keep preferences, logs and the device id in DIR\n(default $XDG_DATA_HOME/spindle or ~/.local/share/spindle)", OptionValues.NonEmpty, (o, v) => o.DataDir = v),
        Value("--language", "en|zh", "system language to report (default from LC_ALL, LC_MESSAGES, LANG)", OptionValues.OneOf("en", "zh"), (o, v) => o.Language = v),
        Value("--seed", "N", "seed of the random source (default: from the time; the log names it)", OptionValues.Int, (o, v) => o.Seed = v),
        Value("--screenshot", "FILE", "save the last frame as a PNG (window runs only)", OptionValues.NonEmpty, (o, v) => o.Screenshot = v),
        Flag("--autoplay", "let the autoplay bot play", o => o.Autoplay = true),
        Value("--bot", "exact|human", "with --autoplay: how the bot plays, exact (default) or human (late, inexact, missing a turn now and then)", OptionValues.OneOf(BotKinds.Exact, BotKinds.Human), (o, v) => o.Bot = v),
        Value("--max-levels", "K", "stop after K completed levels", OptionValues.PositiveInt, (o, v) => o.MaxLevels = v),
        Value("--players", "FILE", "with --autoplay: end the session as the player model in FILE says", PlayerModelFile, (o, v) => o.Players = v),
        Value("--ads-sandbox", "FILE", "answers of the ad network stand-ins", OptionValues.NonEmpty, (o, v) => o.AdsSandbox = v),
        Value("--adcfg", "FILE", "read the advert configuration from FILE in place of the packaged adcfg.json", OptionValues.NonEmpty, (o, v) => o.AdConfig = v),
        Flag("--debugger", "open the debugger", o => o.Debugger = true),
        Flag("--bench", "report frame timings", o => o.Bench = true),
        Flag("--verbose", "every log line on standard error too (by default it gets only the app's own warnings and errors)", o => o.Verbose = true),
        CliOption<AppOptions>.Repeated("--set", "KEY=VALUE", "override a build setting (repeatable); KEY is one of\n" + string.Join(", ", BuildSettings.Defaults.Keys),
            OptionValues.KeyValue(BuildSettings.Defaults.Keys.ToArray(), BuildSettings.ValueProblem), (o, kv) => o.Settings[kv.Key] = kv.Value),
        Value("--record", "FILE", "write the run's start and every frame's input to FILE", OptionValues.NonEmpty, (o, v) => o.Record = v),
        Value("--replay", "FILE", "play the run recorded in FILE (headless or in a window)", OptionValues.NonEmpty, (o, v) => o.Replay = v),
    ];

    /// <summary>
    /// Serves as the parser of --players, so the file is loaded while the options are read and
    /// AppOptions holds the model, not the path. A null from Load becomes an error on the option,
    /// worded by Load's own problem text.
    /// </summary>
    private static Spindle.Tools.Simulate.PlayerModel PlayerModelFile(string path) =>
        Spindle.Tools.Simulate.PlayerModel.Load(path, out var problem) ?? throw new OptionValueException(problem);

    /// <summary>Checks across options, run after every option was read; each throws <see cref="UsageException"/>.</summary>
    public static readonly IReadOnlyList<Action<AppOptions>> Rules =
    [
        o =>
        {
            // Either option alone passes; only the pair is refused.
            if (o.Headless && o.Screenshot is not null)
                throw new UsageException("--screenshot", "needs a window: a headless run draws no frame to take it from (leave out --headless)");
        },
        o =>
        {
            if (o.Players is not null && !o.Autoplay)
                throw new UsageException("--players", "needs --autoplay: the model decides when the bot's session ends");
        },
        o =>
        {
            // ReplayConflict returns its exception instead of throwing it, and null means the
            // other options agree with the replay. It is asked only when --replay was given.
            if (o.Replay is not null && Hosting.RecordedRun.ReplayConflict(o) is { } conflict) throw conflict;
        },
        o =>
        {
            // Tests for null rather than for a kind, so leaving --bot out passes, while even
            // "--bot exact" is refused without --autoplay.
            if (o.Bot is not null && !o.Autoplay)
                throw new UsageException("--bot", "needs --autoplay: it says how the autoplay bot plays");
        },
    ];
}
