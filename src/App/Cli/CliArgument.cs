/*
 * Wraps a parser argument so that a command can treat single and repeated arguments alike. The
 * constructor picks the symbol's type and a matching reader that turns either form into a list.
 * CommandDefinition first registers Symbol with the parser, then calls Apply with the parse
 * result.
 */
using System.CommandLine;

namespace Spindle.App.Cli;

/// <summary>A positional argument of a command: its name in the usage, whether it repeats, and where its values go.</summary>
public sealed class CliArgument<TOptions>
{
    private readonly Argument _symbol;
    private readonly Func<ParseResult, IReadOnlyList<string>> _values;
    private readonly Action<TOptions, IReadOnlyList<string>> _set;

    private CliArgument(string name, string description, bool many, Action<TOptions, IReadOnlyList<string>> set)
    {
        Name = name;
        Description = description;
        Many = many;
        _set = set;
        if (many)
        {
            // The reader captures the typed symbol, because _symbol is only the untyped base class
            // and values are looked up by this same instance.
            var symbol = new Argument<string[]>(name) { Arity = ArgumentArity.ZeroOrMore, Description = description };
            (_symbol, _values) = (symbol, r => r.GetValue(symbol) ?? []);
        }
        else
        {
            // An absent value becomes an empty list, a given one a list of one.
            var symbol = new Argument<string?>(name) { Arity = ArgumentArity.ZeroOrOne, Description = description };
            (_symbol, _values) = (symbol, r => r.GetValue(symbol) is { } v ? [v] : []);
        }
    }

    public string Name { get; }
    public string Description { get; }
    public bool Many { get; }
    public string UsageLabel => Many ? $"[{Name}...]" : $"[{Name}]";
    public Argument Symbol => _symbol;

    /// <summary>An optional argument given at most once.</summary>
    public static CliArgument<TOptions> Optional(string name, string description, Action<TOptions, string> set) =>
        new(name, description, false, (o, values) => set(o, values[0]));

    /// <summary>Any number of values, in order.</summary>
    public static CliArgument<TOptions> ZeroOrMore(string name, string description, Action<TOptions, IReadOnlyList<string>> set) =>
        new(name, description, true, set);

    public void Apply(ParseResult result, TOptions into)
    {
        var values = _values(result);
        // The setter is skipped when nothing was given, which keeps the options object's default
        // and lets Optional read values[0] without a check.
        if (values.Count > 0) _set(into, values);
    }
}
