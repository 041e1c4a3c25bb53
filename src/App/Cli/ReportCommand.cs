using Spindle.Tools.Report;

namespace Spindle.App.Cli;

public sealed class ReportOptions
{
    public string? DataDir { get; set; }
    public string? Chart { get; set; }
}

/// <summary>`spindle report [DATA_DIR] [--chart FILE.png]`.</summary>
public static class ReportCommand
{
    public static readonly CommandDefinition<ReportOptions> Definition = new()
    {
        Name = "report",
        Summary = "the mediation's figures of a run: requests, fills, latency, shows, closes, errors",
        Arguments =
        [
            CliArgument<ReportOptions>.Optional("DATA_DIR", "the run's data folder (default $XDG_DATA_HOME/spindle or\n~/.local/share/spindle); its analytics/events.jsonl is read",
                (o, v) => o.DataDir = OptionValues.NonEmpty(v)),
        ],
        Options =
        [
            CliOption<ReportOptions>.Value("--chart", "FILE.png", "also draw fill rate and latency per network as a PNG",
                OptionValues.NonEmpty, (o, v) => o.Chart = v),
        ],
        Details = """
            Prints per network and per unit: requests, fills, fill rate, load latency (median and 95th percentile),
            shows, closes and errors, then the errors by message. A damaged line of the events file is named
            (with its line number) on standard error and skipped.
            """,
        Run = (o, terminal) => MediationReport.Run(o.DataDir, o.Chart, terminal),
    };
}
