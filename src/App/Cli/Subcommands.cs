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
}
