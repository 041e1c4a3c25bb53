/*
 * Defines the simulate command, which either plays a study of many sessions or merges the parts of
 * one played in shards. Definition's arguments and options fill a SimulateOptions, its rules then
 * refuse combinations that make no sense, and Run acts on what is left. The first positional word
 * decides the branch: "merge" sends the remaining words to StudyMerge, anything else goes through
 * Plan to Simulation. Plan does not repeat the checks, so it depends on the rules having passed.
 */
using System.Globalization;
using Spindle.Tools.Simulate;

namespace Spindle.App.Cli;

/// <summary>
/// Filled by the setters in SimulateCommand.Definition. In the nullable properties other than
/// Sessions, null means the option was not given, and the rules depend on that; a non-null default
/// would make them refuse plain command lines.
/// </summary>
public sealed class SimulateOptions
{
    /// <summary>The configurations, or "merge" and the parts to merge.</summary>
    public List<string> Configurations { get; } = new();
    /// <summary>Sessions per configuration; null with <c>--sessions auto</c>.</summary>
    public int? Sessions { get; set; } = 100;
    /// <summary>
    /// Tells "--sessions 100" from the default of 100, and auto from nothing given. Sessions alone
    /// cannot show this, and merging must refuse the option whatever its value.
    /// </summary>
    public bool SessionsGiven { get; set; }
    public int? Levels { get; set; }
    /// <summary>
    /// Seed of the first session; with the defaults, 100 sessions use seeds 1 to 100.
    /// </summary>
    public int Seed { get; set; } = 1;
    public string? AdsSandbox { get; set; }
    public string? Players { get; set; }
    public string? Chart { get; set; }
    public string? Json { get; set; }
    /// <summary>
    /// Plan clamps this to the number of cores, so a larger request is lowered without an error: 64
    /// on an 8-core machine gives 8.
    /// </summary>
    public int Jobs { get; set; } = Environment.ProcessorCount;
    /// <summary>
    /// In seconds; Plan turns it into a TimeSpan and passes null on when it was not given.
    /// </summary>
    public double? Timeout { get; set; }
    public Shard? Shard { get; set; }
    public double? Precision { get; set; }
    public int? MaxSessions { get; set; }
    public bool Search { get; set; }
    public double? MaxAdsPerSession { get; set; }

    /// <summary>
    /// Compares the exact, case-sensitive word in first place only. A configuration file called
    /// merge therefore has to be given with a path, such as ./merge.
    /// </summary>
    public bool Merging => Configurations.Count > 0 && Configurations[0] == SimulateCommand.Merge;

    /// <summary>
    /// Meant for the non-merging case, since Configurations would otherwise still start with the
    /// word "merge". With auto sessions the count is only the opening round, held down to the cap:
    /// --max-sessions 5 starts with no more than 5 even if FirstRound is larger.
    /// </summary>
    public SimulationPlan Plan() => new(Configurations, Sessions ?? Math.Min(SimulationPlan.FirstRound, MaxSessions ?? SimulationPlan.DefaultMaxSessions),
        Levels, Seed, AdsSandbox, Math.Clamp(Jobs, 1, Environment.ProcessorCount), Timeout is { } s ? TimeSpan.FromSeconds(s) : null)
    {
        // Precision is non-null here only for auto sessions, because a rule refuses it beside a
        // fixed number. AutoMaxSessions is filled in either case.
        PlayersFile = Players,
        Shard = Shard,
        Precision = Precision,
        AutoMaxSessions = MaxSessions ?? SimulationPlan.DefaultMaxSessions,
        Search = Search,
        MaxAdsPerSession = MaxAdsPerSession,
    };
}

/// <summary>`spindle simulate CONFIG.json [CONFIG2.json] [options]` and `spindle simulate merge PART.json… [--json FILE]`.</summary>
public static class SimulateCommand
{
    public const string Merge = "merge";

    /// <summary>
    /// Must stay above Definition: static fields are initialised in textual order, and
    /// --max-sessions takes this delegate's value while Definition is built. Placed below, it would
    /// hand over null.
    /// </summary>
    private static readonly Func<string, int> Sessions = OptionValues.PositiveIntUpTo(SimulationPlan.MaxSessions);
    /// <summary>
    /// Needs to precede Definition for the same reason, as --levels takes it directly.
    /// </summary>
    private static readonly Func<string, int> Levels = OptionValues.PositiveIntUpTo(SimulationPlan.MaxLevels);

    /// <summary>
    /// Only digits and a decimal point are allowed, so "-1", "1e3", " 5" and "0,5" are refused
    /// whatever the machine's culture. TryParse can still return infinity or NaN for their names,
    /// which the IsFinite test turns away. The zero parameter decides whether 0 itself passes: it
    /// does for --max-ads-per-session and does not for --precision.
    /// </summary>
    private static double Number(string value, bool zero) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var x) && double.IsFinite(x) && (x > 0 || zero && x == 0) && x <= 1e9
            ? x
            : throw new OptionValueException($"must be a number {(zero ? "from 0" : "above 0")} up to 1000000000, not \"{value}\"");

    /// <summary>
    /// The rules are written to run in list order: the later ones assume the first has settled
    /// whether this is a merge and how many configurations there are. In --sessions, the cast to
    /// int? lets auto become null beside a parsed number, and the setter marks the option as given
    /// in both cases.
    /// </summary>
    public static readonly CommandDefinition<SimulateOptions> Definition = new()
    {
        Name = "simulate",
        Synopsis = "CONFIG.json [CONFIG2.json] [--sessions N|auto] [--levels K] [--seed S] [--ads-sandbox FILE] [--players FILE] [--json FILE] [--chart FILE.png]",
        Summary = "play many headless sessions under one or two advert configurations and compare their figures",
        Arguments =
        [
            CliArgument<SimulateOptions>.ZeroOrMore("CONFIG", "an advert configuration (in place of the packaged adcfg.json); give two to compare them;\n\"merge PART.json...\" merges the parts of a study run with --shard",
                (o, files) => o.Configurations.AddRange(files)),
        ],
        Options =
        [
            CliOption<SimulateOptions>.Value("--sessions", "N|auto", "sessions per configuration (default 100, at most 10000); auto: until\n--precision is reached", v => v == "auto" ? (int?)null : Sessions(v),
                (o, v) => (o.Sessions, o.SessionsGiven) = (v, true)),
            CliOption<SimulateOptions>.Value("--precision", "P", "with --sessions auto: play until the revenue per session difference's 95%\ninterval is narrower than P", v => Number(v, false), (o, v) => o.Precision = v),
            CliOption<SimulateOptions>.Value("--max-sessions", "M", $"with --sessions auto: at most M sessions per configuration\n(default {SimulationPlan.DefaultMaxSessions}, at most {SimulationPlan.MaxSessions})", Sessions, (o, v) => o.MaxSessions = v),
            CliOption<SimulateOptions>.Value("--levels", "K", "at most K levels per session (default: the most the player model's\nplayers play; at most 1000)", Levels, (o, v) => o.Levels = v),
            CliOption<SimulateOptions>.Value("--seed", "S", "session i plays with seed S + i (default 1); also seeds the intervals", OptionValues.Int, (o, v) => o.Seed = v),
            CliOption<SimulateOptions>.Value("--ads-sandbox", "FILE", "answers of the ad network stand-ins, with their \"ecpm\"\n(default the packaged adsandbox.json)", OptionValues.NonEmpty, (o, v) => o.AdsSandbox = v),
            CliOption<SimulateOptions>.Value("--players", "FILE", "the player model: session length, deaths, chances to leave\n(default the packaged players.json)", OptionValues.NonEmpty, (o, v) => o.Players = v),
            CliOption<SimulateOptions>.Value("--json", "FILE", "also write the figures, the comparison and every session's record as JSON", OptionValues.NonEmpty, (o, v) => o.Json = v),
            CliOption<SimulateOptions>.Value("--chart", "FILE.png", "also draw the fill rate, ads, revenue and levels per session per configuration\nand per network, with their intervals, as a PNG", OptionValues.NonEmpty, (o, v) => o.Chart = v),
            CliOption<SimulateOptions>.Value("--shard", "I/N", "play only the I-th of N equal parts of the study (merge the parts' --json\nwith \"spindle simulate merge\")", ShardValue, (o, v) => o.Shard = v),
            CliOption<SimulateOptions>.Flag("--search", "try the configurations reachable from CONFIG by reordering units and\nchanging play models; print the best by revenue", o => o.Search = true),
            CliOption<SimulateOptions>.Value("--max-ads-per-session", "X", "with --search: keep only configurations with at most X ads per session", v => Number(v, true), (o, v) => o.MaxAdsPerSession = v),
            CliOption<SimulateOptions>.Value("--jobs", "N", "sessions played at once (default and most: the number of cores)", OptionValues.PositiveInt, (o, v) => o.Jobs = v),
            CliOption<SimulateOptions>.Value("--timeout", "S", "wall seconds a session may take before it is stopped and counted as\nfailed (default 120, and 20 more per level; at most 86400)", OptionValues.PositiveSecondsUpTo(SimulationPlan.MaxTimeoutSeconds), (o, v) => o.Timeout = v),
        ],
        Rules =
        [
            o =>
            {
                // When merging, the words after the first are part files, so the limit of two
                // configurations must not apply to them.
                if (o.Merging)
                {
                    // A count of 1 is the word "merge" alone, with no part after it.
                    if (o.Configurations.Count == 1) throw new UsageException(Merge, "give the parts to merge: spindle simulate merge PART.json...");
                    // Sessions is checked through SessionsGiven because its default of 100 is
                    // never null.
                    if (o.SessionsGiven || o.Levels is not null || o.AdsSandbox is not null || o.Players is not null || o.Shard is not null ||
                        o.Precision is not null || o.MaxSessions is not null || o.Search || o.MaxAdsPerSession is not null || o.Timeout is not null)
                        throw new UsageException(Merge, "takes only --json and --chart: the parts hold the rest of the study");
                    return;
                }
                if (o.Configurations.Count == 0) throw new UsageException("CONFIG", "give one advert configuration, or two to compare");
                // Names the third word as the culprit: for "a.json b.json c.json" the error is
                // about c.json.
                if (o.Configurations.Count > 2) throw new UsageException(o.Configurations[2], "at most two advert configurations are compared");
            },
            o =>
            {
                // The first rule has already refused the options tested below for a merge.
                if (o.Merging) return;
                // Sessions is null only after an explicit auto, so the default never ends up here.
                if (o.Sessions is null && o.Precision is null) throw new UsageException("--sessions", "auto needs --precision P");
                // The default of 100 counts as a fixed number, so --precision without --sessions
                // is refused too.
                if (o.Precision is not null && o.Sessions is not null) throw new UsageException("--precision", "needs --sessions auto");
                if (o.MaxSessions is not null && o.Sessions is not null) throw new UsageException("--max-sessions", "needs --sessions auto");
                if (o.MaxAdsPerSession is not null && !o.Search) throw new UsageException("--max-ads-per-session", "needs --search");
                if (o.Search && o.Configurations.Count != 1) throw new UsageException("--search", "starts from one configuration");
                if (o.Search && o.Sessions is null) throw new UsageException("--search", "needs a number of sessions, not auto");
                if (o.Shard is { } shard)
                {
                    // Comes before the comparison with the part count, which needs the number n.
                    if (o.Sessions is not { } n) throw new UsageException("--shard", "needs a number of sessions: a study of auto sessions cannot be cut into parts");
                    if (o.Search) throw new UsageException("--shard", "cannot be combined with --search");
                    // 5 parts of 5 sessions pass with one session each; 6 parts of 5 are refused.
                    if (shard.Count > n) throw new UsageException("--shard", $"{shard.Count} parts of {n} sessions: each part needs a session");
                }
            },
            o =>
            {
                // The cast to long comes before the addition, which could overflow an int. Seed
                // 2147483600 with 100 sessions gives 2147483699, above the int limit of
                // 2147483647, and is refused. Auto sessions are measured by their cap, since the
                // final count is not known yet. A merge counts as one session, so its result is
                // the seed itself and passes.
                long last = (long)o.Seed + (o.Merging ? 1 : o.Sessions ?? o.MaxSessions ?? SimulationPlan.DefaultMaxSessions) - 1;
                if (last > int.MaxValue) throw new UsageException("--seed", $"the last session's seed {last} is beyond {int.MaxValue}");
            },
        ],
        Details = """
            Each session is a headless run of this spindle with the autoplay bot, from the start-up scene through the
            menu, in a fresh temporary data folder, without a configuration server:
            "spindle --headless --autoplay --max-levels K --seed S+i --adcfg CONFIG --players FILE --set config_server=".
            The player model ends each session as a player would: after the levels they meant to play, or after a death
            or an advert. Sessions run in parallel worker processes. The figures repeat exactly for the same arguments.
            An opportunity is one level-end call of the game's advert hook (the SDK's "ADSHOW_levelend_it_show" or
            "ADSHOW_levelend_it_load"); the fill rate (shows per opportunity) is shows per opportunity, the request fill
            rate (fills per request) is that of "spindle report". Revenue is shows x "ecpm" / 1000.
            Every figure has a 95% interval (a bootstrap over sessions); the difference of two configurations is a
            paired bootstrap over the seeds both played, and it is significant when its interval excludes 0.
            Files are checked as "spindle check" checks them first; a broken one is refused and nothing is played.
            Exit code 0; 1 when a file is broken, a session failed, the precision was not reached or an output cannot
            be written; 2 on a usage error.
            """,
        Run = (o, terminal) => o.Merging
            ? StudyMerge.Run(o.Configurations.Skip(1).ToList(), new SimulationOutputs(o.Chart, o.Json), terminal)
            : Simulation.Run(o.Plan(), new SimulationOutputs(o.Chart, o.Json), terminal,
                SpindleCommand.OfThisProcess(typeof(SimulateCommand).Assembly.Location), AppFiles.Readers),
    };

    /// <summary>
    /// Turns a null from Parse into an error on --shard that carries Parse's own explanation.
    /// Whether there are enough sessions for the parts is left to the rules, as --sessions may come
    /// later on the command line.
    /// </summary>
    private static Shard ShardValue(string value) =>
        Spindle.Tools.Simulate.Shard.Parse(value, out var problem) ?? throw new OptionValueException(problem);
}
