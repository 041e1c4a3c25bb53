namespace Spindle.App.Cli;

/// <summary>Commands other than a game run, by their first argument; a new command is one line here.</summary>
public static class Subcommands
{
    public static readonly IReadOnlyList<ICommandDefinition> All =
    [
        CheckCommand.Definition,
        ReportCommand.Definition,
        SimulateCommand.Definition,
    ];

    /// <summary>The names of <see cref="All"/>, known without making the commands (a game run needs none of them).</summary>
    public static readonly IReadOnlyList<string> Names = ["check", "report", "simulate"];
}
