using Spindle.Tools.Simulate;

namespace Spindle.App.Cli;

public sealed class SimulateOptions
{
    public List<string> Configurations { get; } = new();
    public int Sessions { get; set; } = 100;
    public int Levels { get; set; } = 5;
    public int Seed { get; set; } = 1;
    public string? AdsSandbox { get; set; }
    public string? Chart { get; set; }
    public int Jobs { get; set; } = Environment.ProcessorCount;
    public double? Timeout { get; set; }

    public SimulationPlan Plan() => new(Configurations, Sessions, Levels, Seed, AdsSandbox,
        Math.Clamp(Jobs, 1, Environment.ProcessorCount),
        Timeout is { } s ? TimeSpan.FromSeconds(s) : SimulationPlan.DefaultTimeout(Levels));
}

/// <summary>`spindle simulate CONFIG.json [CONFIG2.json] [options]`.</summary>
public static class SimulateCommand
{
    public static readonly CommandDefinition<SimulateOptions> Definition = new()
    {
        Name = "simulate",
        Synopsis = "CONFIG.json [CONFIG2.json] [--sessions N] [--levels K] [--seed S] [--ads-sandbox FILE] [--chart FILE.png]",
        Summary = "play many headless sessions under one or two advert configurations and compare their figures",
        Arguments =
        [
            CliArgument<SimulateOptions>.ZeroOrMore("CONFIG", "an advert configuration (in place of the packaged adcfg.json); give two to compare them",
                (o, files) => o.Configurations.AddRange(files)),
        ],
        Options =
        [
            CliOption<SimulateOptions>.Value("--sessions", "N", "sessions per configuration (default 100, at most 10000)", OptionValues.PositiveIntUpTo(SimulationPlan.MaxSessions), (o, v) => o.Sessions = v),
            CliOption<SimulateOptions>.Value("--levels", "K", "levels each session plays (default 5, at most 1000)", OptionValues.PositiveIntUpTo(SimulationPlan.MaxLevels), (o, v) => o.Levels = v),
            CliOption<SimulateOptions>.Value("--seed", "S", "session i plays with seed S + i (default 1)", OptionValues.Int, (o, v) => o.Seed = v),
            CliOption<SimulateOptions>.Value("--ads-sandbox", "FILE", "answers of the ad network stand-ins, with their \"ecpm\"\n(default the packaged adsandbox.json)", OptionValues.NonEmpty, (o, v) => o.AdsSandbox = v),
            CliOption<SimulateOptions>.Value("--chart", "FILE.png", "also draw fill rate, ads per session and revenue per configuration\nand per network as a PNG", OptionValues.NonEmpty, (o, v) => o.Chart = v),
            CliOption<SimulateOptions>.Value("--jobs", "N", "sessions played at once (default and most: the number of cores)", OptionValues.PositiveInt, (o, v) => o.Jobs = v),
            CliOption<SimulateOptions>.Value("--timeout", "S", "wall seconds a session may take before it is stopped and counted as\nfailed (default 120, and 20 more per level; at most 86400)", OptionValues.PositiveSecondsUpTo(SimulationPlan.MaxTimeoutSeconds), (o, v) => o.Timeout = v),
        ],
        Rules =
        [
            o =>
            {
                if (o.Configurations.Count == 0) throw new UsageException("CONFIG", "give one advert configuration, or two to compare");
                if (o.Configurations.Count > 2) throw new UsageException(o.Configurations[2], "at most two advert configurations are compared");
            },
            o =>
            {
                if ((long)o.Seed + o.Sessions - 1 > int.MaxValue)
                    throw new UsageException("--seed", $"the last session's seed {(long)o.Seed + o.Sessions - 1} is beyond {int.MaxValue}");
            },
        ],
        Details = """
            Each session is a headless run of this spindle with the autoplay bot, from the start-up scene through the
            menu, in a fresh temporary data folder, without a configuration server:
            "spindle --headless --autoplay --max-levels K --seed S+i --adcfg CONFIG --set config_server=".
            Sessions run in parallel worker processes. The figures repeat exactly for the same arguments.
            An opportunity is one level-end call of the game's advert hook (the SDK's "ADSHOW_levelend_it_show" or
            "ADSHOW_levelend_it_load"); the fill rate is shows per opportunity. Revenue is shows x "ecpm" / 1000.
            Files are checked as "spindle check" checks them first; a broken one is refused and nothing is played.
            Exit code 0; 1 when a file is broken, a session failed or the chart cannot be written; 2 on a usage error.
            """,
        Run = (o, terminal) => Simulation.Run(o.Plan(), o.Chart, terminal,
            SpindleCommand.OfThisProcess(typeof(SimulateCommand).Assembly.Location), AppFiles.Readers),
    };
}
