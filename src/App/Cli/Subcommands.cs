namespace Spindle.App.Cli;

/// <summary>Commands other than a game run, by their first argument; a new command is one line here and its name in
/// <see cref="Names"/>.</summary>
public static class Subcommands
{
    /// <summary>The commands, made on first use (a game run makes none of them).</summary>
    public static IReadOnlyList<ICommandDefinition> All => Made.All;

    /// <summary>The names of <see cref="All"/>, known without making the commands.</summary>
    public static readonly IReadOnlyList<string> Names = ["check", "report", "simulate"];

    private static class Made
    {
        public static readonly IReadOnlyList<ICommandDefinition> All =
        [
            CheckCommand.Definition,
            ReportCommand.Definition,
            SimulateCommand.Definition,
        ];
    }
}
