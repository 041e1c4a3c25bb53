/*
 * Defines the check command, whose words matter in the order they were typed. The option and the
 * argument store nothing themselves; ReadInOrder rebuilds the sequence from the parser's tokens
 * into CheckOptions.Words. The rule then looks at the end of that list, and Run hands it to
 * ConfigCheck.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Spindle.Platform.Services;
using Spindle.Tools.Check;

namespace Spindle.App.Cli;

public sealed class CheckOptions
{
    /// <summary>The files and <c>--kind KIND</c> pairs in the order given: a kind applies to the files after it.</summary>
    public List<string> Words { get; } = new();
}

/// <summary>`spindle check [--kind KIND] [FILE...]`.</summary>
public static class CheckCommand
{
    private const string Kind = "--kind";

    /// <summary>
    /// The setters are empty on purpose, since filling Words from them would lose the order between
    /// kinds and files. The option is still needed: applying it runs OneOf, which refuses an
    /// unknown kind before ReadInOrder starts.
    /// </summary>
    public static readonly CommandDefinition<CheckOptions> Definition = new()
    {
        Name = "check",
        Synopsis = "[--kind KIND] [FILE...]",
        Summary = "check configurations, strings and the other packaged files for what would go wrong at run time",
        Arguments =
        [
            CliArgument<CheckOptions>.ZeroOrMore("FILE", "a file to check; its kind comes from its name (gbcfg*, adcfg*, *.txt, levels*.json,\nbuildsettings*.json, adsandbox*.json); without any, the packaged files", (_, _) => { }),
        ],
        Options =
        [
            CliOption<CheckOptions>.Repeated(Kind, "KIND", $"the kind of the files after it: {CheckKinds.NameList}",
                OptionValues.OneOf([.. CheckKinds.Names.Keys]), (_, _) => { }),
        ],
        ReadInOrder = (result, o) =>
        {
            // Drops everything up to and including the command's own token, so "check" is not
            // taken for a file.
            var words = result.Tokens.SkipWhile(t => t.Type != TokenType.Command).Skip(1).ToList();
            for (int i = 0; i < words.Count; i++)
            {
                // A kind goes in as two entries, and ++i steps over its value so that it is not
                // added again as a file: "--kind K a.json" gives three words.
                if (words[i].Type == TokenType.Option && words[i].Value == Kind && i + 1 < words.Count)
                    o.Words.AddRange([Kind, words[++i].Value]);
                else if (words[i].Type == TokenType.Argument)
                    o.Words.Add(words[i].Value);
            }
        },
        Rules =
        [
            o =>
            {
                // A kind as the last pair would apply to nothing. "a.json --kind K" has --kind
                // second from the end and is refused; "--kind K a.json" has K there and passes.
                if (o.Words.Count >= 2 && o.Words[^2] == Kind)
                    throw new UsageException(Kind, "needs a file after it");
            },
        ],
        Details = """
            Prints one line per problem with the file and the place (line and column, or the key), then the files
            checked with their kind, then "check: N files, M problems". Exit code 0 when nothing is wrong, 1 otherwise.
            """,
        Run = (o, terminal) => ConfigCheck.Run(o.Words, PackagedFiles.DefaultRoot, AppFiles.Readers, terminal.Out, terminal.IsTerminal),
    };
}
