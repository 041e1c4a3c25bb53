using Spindle.App.Check;
using Spindle.Platform.Services;

namespace Spindle.App.Cli;

public sealed class CheckOptions
{
    public List<string> Files { get; } = new();
}

/// <summary>`spindle check [FILE...]`.</summary>
public static class CheckCommand
{
    public static readonly CommandSpec<CheckOptions> Spec = new()
    {
        Name = "check",
        Summary = "check configurations and string resources for what would go wrong at run time",
        Arguments =
        [
            CliArgument<CheckOptions>.ZeroOrMore("FILE", "a global or advert configuration (.json) or a string resource (.txt);\nwithout any, the packaged ones",
                (o, files) => o.Files.AddRange(files)),
        ],
        Details = """
            Prints one line per problem with the file and the place (line and column, or the key), then the files
            checked, then "check: N files, M problems". Exit code 0 when nothing is wrong, 1 otherwise.
            """,
        Run = (o, terminal) => ConfigCheck.Run(o.Files, PackagedFiles.DefaultRoot, terminal.Out, terminal.IsTerminal),
    };
}
