/*
 * Defines the report command, which collects data folders and output choices and passes them to
 * one of two reports. The definition fills a ReportOptions, its rule limits the number of folders,
 * and Run turns the options into a ReportRequest. Grouping by variant selects VariantReport;
 * without it MediationReport runs. Either one's result is the exit code.
 */
using Spindle.Tools.Live;
using Spindle.Tools.Report;

namespace Spindle.App.Cli;

/// <summary>
/// Mutable only so that the setters in Definition can fill it one option at a time; the reports
/// receive the ReportRequest made from it. A null property means the option was not given.
/// </summary>
public sealed class ReportOptions
{
    /// <summary>
    /// Stays empty when no folder is named; the default location is not filled in here.
    /// </summary>
    public List<string> DataDirs { get; } = new();
    public string? Chart { get; set; }
    public string? AdsSandbox { get; set; }
    public string? By { get; set; }
    public string? Json { get; set; }

    /// <summary>
    /// Called from Run, so the values have already passed their parsers and the rule on the number
    /// of folders. The arguments are positional and four of them are strings, so a swapped pair
    /// would still compile.
    /// </summary>
    public ReportRequest Request() => new(DataDirs, Chart, AdsSandbox, By, Json);
}

/// <summary>`spindle report [DATA_DIR...] [--ads-sandbox FILE] [--chart FILE.png] [--by variant] [--json FILE]`.</summary>
public static class ReportCommand
{
    /// <summary>
    /// NonEmpty refuses a blank file name while the command line is read, before any report starts.
    /// OneOf does the same for an unknown grouping, so Run needs only one comparison to choose the
    /// report. An option given twice keeps its last value, whereas the folders add up in DataDirs.
    /// </summary>
    public static readonly CommandDefinition<ReportOptions> Definition = new()
    {
        Name = "report",
        Synopsis = "[DATA_DIR...] [--ads-sandbox FILE] [--chart FILE.png] [--by variant] [--json FILE]",
        Summary = "the mediation's figures of one or more runs: requests, fills, latency, shows, errors, revenue",
        Arguments =
        [
            CliArgument<ReportOptions>.ZeroOrMore("DATA_DIR", "a run's data folder, one per device (default $XDG_DATA_HOME/spindle or\n~/.local/share/spindle); its analytics/events.jsonl is read",
                (o, dirs) => o.DataDirs.AddRange(dirs)),
        ],
        Options =
        [
            CliOption<ReportOptions>.Value("--ads-sandbox", "FILE", "the ad network stand-ins' settings whose \"ecpm\" prices the shows\n(default the packaged adsandbox.json)",
                OptionValues.NonEmpty, (o, v) => o.AdsSandbox = v),
            CliOption<ReportOptions>.Value("--chart", "FILE.png", "also draw fills per request, latency and revenue per network as a PNG\n(with --by variant: the groups' figures with their intervals)",
                OptionValues.NonEmpty, (o, v) => o.Chart = v),
            CliOption<ReportOptions>.Value("--by", "variant", "compare the groups of a live A/B test: events grouped by their \"variant\"",
                OptionValues.OneOf(ReportRequest.Groupings), (o, v) => o.By = v),
            CliOption<ReportOptions>.Value("--json", "FILE", "also write the figures as JSON: an object with a \"groups\" list",
                OptionValues.NonEmpty, (o, v) => o.Json = v),
        ],
        Rules =
        [
            o =>
            {
                // Exactly MaxDataDirs folders are accepted and one more is refused. This is a rule
                // on the finished options because the count is known only after the arguments have
                // been applied.
                if (o.DataDirs.Count > ReportRequest.MaxDataDirs)
                    throw new UsageException("DATA_DIR", $"at most {ReportRequest.MaxDataDirs} data folders, not {o.DataDirs.Count}");
            },
        ],
        Details = """
            Prints per network and per unit: requests, fills, fills per request, load latency (median and 95th
            percentile, from 2 timed loads), shows, closes, load errors (failures that answered a request), show
            errors (failures of a ready ad), and the estimated revenue (shows x the sandbox's "ecpm" / 1000), then the
            errors by message. Several data folders are read as several devices. With --by variant the events are
            grouped by the "variant" field a live A/B test adds, and each group's figures come with their intervals and
            the difference against the first group. A damaged line of an events file is named (with its line number) on
            standard error and skipped.
            """,
        Run = (o, terminal) => o.By == ReportRequest.ByVariant ? VariantReport.Run(o.Request(), terminal) : MediationReport.Run(o.Request(), terminal),
    };
}
