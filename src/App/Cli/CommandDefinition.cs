using System.CommandLine;
using Spindle.Tools.Output;

namespace Spindle.App.Cli;

/// <summary>What every command of the command line offers the parser and the usage.</summary>
public interface ICommandDefinition
{
    /// <summary>The word after "spindle"; empty for the game run itself.</summary>
    string Name { get; }
    /// <summary>What follows "spindle NAME" in the usage line.</summary>
    string Synopsis { get; }
    /// <summary>One line saying what the command does.</summary>
    string Summary { get; }
    /// <summary>Text after the options in the command's usage (may be empty).</summary>
    string Details { get; }
    IEnumerable<(string Label, string Description)> OptionRows { get; }
    IEnumerable<(string Label, string Description)> ArgumentRows { get; }
    IEnumerable<string> OptionNames { get; }
    /// <summary>Flags (options without a value), so "--flag=x" can be refused by name.</summary>
    IEnumerable<string> FlagNames { get; }
    void AddTo(Command command);
    /// <summary>Reads the parsed values (throws <see cref="UsageException"/>); the result runs the command.</summary>
    Func<Terminal, int> Bind(ParseResult result);
}

/// <summary>
/// A command with its own options object: the options and arguments that fill it, the checks across them, and what
/// runs with it.
/// </summary>
public sealed class CommandDefinition<TOptions> : ICommandDefinition where TOptions : new()
{
    public required string Name { get; init; }
    public required string Summary { get; init; }
    public string Details { get; init; } = "";
    public IReadOnlyList<CliOption<TOptions>> Options { get; init; } = [];
    public IReadOnlyList<CliArgument<TOptions>> Arguments { get; init; } = [];
    public IReadOnlyList<Action<TOptions>> Rules { get; init; } = [];
    /// <summary>For a command whose options apply in the order given: reads the parsed words after the options and arguments.</summary>
    public Action<ParseResult, TOptions>? ReadInOrder { get; init; }
    public required Func<TOptions, Terminal, int> Run { get; init; }

    /// <summary>The usage line after the name; by default the arguments, then the options.</summary>
    public string Synopsis
    {
        get => _synopsis ?? (Name.Length == 0
            ? "[options]"
            : string.Join(" ", Arguments.Select(a => a.UsageLabel).Concat(Options.Select(o => $"[{o.UsageLabel}]"))));
        init => _synopsis = value;
    }

    private readonly string? _synopsis;

    public IEnumerable<(string, string)> OptionRows => Options.Select(o => (o.UsageLabel, o.Description));
    public IEnumerable<(string, string)> ArgumentRows => Arguments.Select(a => (a.Name, a.Description));
    public IEnumerable<string> OptionNames => Options.Select(o => o.Name);
    public IEnumerable<string> FlagNames => Options.Where(o => !o.TakesValue).Select(o => o.Name);

    public void AddTo(Command command)
    {
        foreach (var o in Options) command.Add(o.Symbol);
        foreach (var a in Arguments) command.Add(a.Symbol);
    }

    public TOptions Read(ParseResult result)
    {
        var options = new TOptions();
        foreach (var o in Options) o.Apply(result, options);
        foreach (var a in Arguments) a.Apply(result, options);
        ReadInOrder?.Invoke(result, options);
        foreach (var rule in Rules) rule(options);
        return options;
    }

    public Func<Terminal, int> Bind(ParseResult result)
    {
        var options = Read(result);
        return terminal => Run(options, terminal);
    }
}
