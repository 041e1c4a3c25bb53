/*
 * Turns the arguments into a run of the game or of a subcommand. Execute picks a parser, parses,
 * answers a help request, lets ThrowFirstError report mistakes, binds the values and only then
 * runs the command. Parse takes the same path for a game run but returns the options without
 * running anything. The library is used for parsing alone; the error wording comes mostly from
 * here, as UsageException. Both parsers are built on first use and kept.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Spindle.App.Hosting;
using Spindle.Tools.Output;

namespace Spindle.App.Cli;

/// <summary>
/// Reads the command line: a game run (<see cref="RunOptions"/>) or one of <see cref="Subcommands"/>. Options take
/// their value as the next argument or after "="; a mistake is one line naming the option and the problem (with the
/// nearest known name when it looks like a typo), then where the usage is ("see spindle --help"), and exit code 2.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// The empty name marks the game run: it has no word of its own on the command line, and its
    /// options are added to the root command.
    /// </summary>
    public static readonly CommandDefinition<AppOptions> RunCommand = new()
    {
        Name = "",
        Summary = "play the game, in a window or headless",
        Options = RunOptions.All,
        Rules = RunOptions.Rules,
        Details = """
            keys and pointer (in the window):
              click or tap           start a level or the ring mode, press a button
              drag left or right     turn the tower (or the ring column) while the pointer is held
              Escape                 from a level or the ring mode back to the menu; from the menu quit; closes the debugger
              P                      pause or resume a level or the ring mode (so does the pause button at the top;
                                     losing the window's focus pauses too)
              F2                     open or close the mediation debugger
              F3                     save the debugger's session (JSON and text) in the data folder
              mouse wheel            scroll the debugger's pages
              Space                  play the spring of the Sandbox scene
              speaker button         mute or unmute (top left of the menu; the choice is kept)

            scenes (--scene NAME):
              Start                  the default: starts the SDK and the advert hook, then opens Menu
              Menu                   diamonds, ball skins, level selection, About, ring mode
              1, 2, ...              the tower levels, one per entry of levels.json (1 to 40 as shipped)
              Rings                  the ring mode ("Ring Drop" in the menu)
              Sandbox                the placement, turning and punch helpers
              Showcase, Showcase40   the renderer's test scenes
              AdsDemo, AdsOverLevel  every advert position shown in turn; a test advert over level 1

            A headless run without --frames or --seconds runs until the app quits or a stop is requested.
            At exit one line "summary: scene=... frames=... sim_seconds=... levels_completed=... deaths=... ads_shown=... seed=... exit=..." is printed.
            """,
        Run = (options, terminal) => AppHost.Run(options, terminal.Out, terminal.Error),
    };

    public static IReadOnlyList<ICommandDefinition> Subcommands => Cli.Subcommands.All;

    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>
    /// Definitions is keyed by the Command objects of this very tree, so a parse result must be
    /// looked up in the parser that produced it.
    /// </summary>
    private sealed record Parser(RootCommand Root, HelpOption Help, Dictionary<Command, ICommandDefinition> Definitions);

    // A command line that names no subcommand is parsed without them: making the subcommands' options is most of the
    // parser's cost, and a game run needs none of them (a word that is no subcommand's name never reaches one).
    private static readonly Lazy<Parser> Built = new(() => Build(withSubcommands: true));
    private static readonly Lazy<Parser> RunOnly = new(() => Build(withSubcommands: false));

    private static Parser ParserFor(IReadOnlyList<string> args)
    {
        // The match may be anywhere, even in an option's value: "--scene report" picks the full
        // parser although it names no command. That only costs the extra building.
        foreach (var arg in args)
            if (Cli.Subcommands.Names.Contains(arg)) return Built.Value;
        return RunOnly.Value;
    }

    private static Parser Build(bool withSubcommands)
    {
        var root = new RootCommand("spindle");
        // The library reports a missing command for a root that has subcommands but no action,
        // which would refuse a plain game run. The action itself does not run, because Execute
        // parses without invoking.
        root.SetAction(_ => ExitCodes.Ok);
        // Removes the library's bracketed directives, so a word like "[suggest]" gets no special
        // handling.
        root.Directives.Clear();
        // ToList takes a copy first, since removing from the list while enumerating it would
        // throw. The help option has to stay: Single below depends on finding exactly one.
        foreach (var version in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(version);
        var specs = new Dictionary<Command, ICommandDefinition> { [root] = RunCommand };
        RunCommand.AddTo(root);
        foreach (var definition in withSubcommands ? Subcommands : [])
        {
            var command = new Command(definition.Name, definition.Summary);
            definition.AddTo(command);
            root.Add(command);
            specs[command] = definition;
        }
        return new Parser(root, root.Options.OfType<HelpOption>().Single(), specs);
    }

    /// <summary>Runs what the arguments ask for and returns the exit code.</summary>
    public static int Execute(IReadOnlyList<string> args, Terminal terminal)
    {
        var parser = ParserFor(args);
        var result = parser.Root.Parse(args, Config);
        var definition = parser.Definitions.GetValueOrDefault(result.CommandResult.Command, RunCommand);
        // Help is answered before the error checks, so a request for it succeeds even when other
        // arguments are wrong.
        if (result.GetResult(parser.Help) is not null)
        {
            terminal.Out.WriteLine(Usage.For(definition));
            return ExitCodes.Ok;
        }
        Func<Terminal, int> run;
        try
        {
            // Mistakes in the parse are thrown before Bind reads any values. Bind can throw
            // UsageException as well, from a value that does not parse or from a rule across
            // options.
            ThrowFirstError(args, parser, result, definition);
            run = definition.Bind(result);
        }
        catch (UsageException e)
        {
            return ExitCodes.UsageError(terminal.Error, e, definition.Name);
        }
        // Stays outside the try, so an exception from the running command is not reported as a
        // mistake in the command line.
        return run(terminal);
    }

    /// <summary>The options of a game run; <see cref="UsageException"/> on a bad option or value.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var parser = ParserFor(args);
        var result = parser.Root.Parse(args, Config);
        if (result.CommandResult.Command != parser.Root)
            throw new UsageException(args[0], "is a command, not an option of a game run");
        ThrowFirstError(args, parser, result, RunCommand);
        return RunCommand.Read(result);
    }

    /// <summary>
    /// The first mistake found wins, so the order matters: checks that can name the option and the
    /// problem precisely come before the library's general messages.
    /// </summary>
    private static void ThrowFirstError(IReadOnlyList<string> args, Parser parser, ParseResult result, ICommandDefinition definition)
    {
        // Filled only when an argument has the form "--name=value", because collecting the flags
        // needs the definitions of all subcommands.
        HashSet<string>? flags = null;
        // Works on the raw arguments up to a bare "--". For "--headless=true", eq is 10 and the
        // part before it is a flag, so it is refused; "--=x" has eq 2 and is skipped.
        foreach (var arg in args.TakeWhile(a => a != "--"))
        {
            int eq = arg.IndexOf('=');
            if (!arg.StartsWith("--", StringComparison.Ordinal) || eq <= 2) continue;
            flags ??= Subcommands.Append(RunCommand).SelectMany(s => s.FlagNames).ToHashSet(StringComparer.Ordinal);
            if (flags.Contains(arg[..eq])) throw new UsageException(arg[..eq], "takes no value");
        }

        // Help belongs to the library and is not among OptionNames, so it is added by hand. The
        // list serves both to spot an option name swallowed as a value and to suggest a near miss.
        var knownOptions = definition.OptionNames.Append("--help").ToList();
        // an option followed by another option: the first one's value is missing
        foreach (var command in new[] { result.RootCommandResult, result.CommandResult }.Distinct())
            foreach (var option in command.Children.OfType<OptionResult>())
                if (option.Tokens.FirstOrDefault(t => knownOptions.Contains(t.Value) || parser.Root.Options.Any(o => o.Name == t.Value)) is { } next)
                    throw new UsageException(option.Option.Name, $"needs a value (found {next.Value} after it)");
        // An option with no tokens gets our own wording; otherwise the library's message is passed
        // on under the option's name.
        foreach (var error in result.Errors)
            if (error.SymbolResult is OptionResult option)
                throw option.Tokens.Count == 0
                    ? new UsageException(option.Option.Name, "needs a value")
                    : new UsageException(option.Option.Name, error.Message);
        if (result.UnmatchedTokens.Count > 0)
            throw Unexpected(result.UnmatchedTokens[0], definition, knownOptions);
        // What is left belongs to no option. The game run's name is empty, so "spindle" stands in
        // as the label.
        if (result.Errors.Count > 0)
            throw new UsageException(definition.Name.Length == 0 ? "spindle" : definition.Name, result.Errors[0].Message);

        // For "--seed 5 report" the seed is parsed on the root, where the report's Bind would
        // never read it; refusing it keeps it from being ignored silently. Options without an
        // identifier token were not typed by the user and are passed over.
        if (definition != RunCommand)
            foreach (var rootOption in result.RootCommandResult.Children.OfType<OptionResult>())
                if (rootOption.IdentifierToken is { } token)
                    throw new UsageException(token.Value, $"is an option of a game run, not of \"spindle {definition.Name}\"");

        // a word that looks like an option but landed in a positional argument
        foreach (var argument in result.CommandResult.Children.OfType<ArgumentResult>())
            foreach (var token in argument.Tokens)
                if (token.Value.Length > 1 && token.Value[0] == '-')
                    throw Unexpected(token.Value, definition, knownOptions);
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller.
    /// </summary>
    private static UsageException Unexpected(string token, ICommandDefinition definition, IReadOnlyList<string> knownOptions)
    {
        if (token.StartsWith('-'))
        {
            int eq = token.IndexOf('=');
            // The value is cut off so that only the name is compared with known options: "--sed=5"
            // is looked up as "--sed". A single-dash word is kept whole.
            var name = token.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? token[..eq] : token;
            return new UsageException(name, "unknown option" + Suggestions.Hint(name, knownOptions));
        }
        // Command names are offered only for a game run, where a stray word may be a mistyped
        // command; within a subcommand there are no candidates.
        var commands = definition == RunCommand ? Cli.Subcommands.Names : [];
        return new UsageException(token, "unexpected argument" + Suggestions.Hint(token, commands));
    }
}
