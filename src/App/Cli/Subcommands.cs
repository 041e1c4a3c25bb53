using Spindle.App.Check;

namespace Spindle.App.Cli;

/// <summary>Commands other than a game run, by their first argument.</summary>
public static class Subcommands
{
    public delegate int Command(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr);

    public static readonly Dictionary<string, Command> Table = new(StringComparer.Ordinal)
    {
        ["check"] = (args, stdout, _) => ConfigCheck.Run(args, Spindle.Platform.Services.PackagedFiles.DefaultRoot, stdout),
    };
}
