using System.CommandLine;

namespace Spindle.App.Cli;

/// <summary>
/// One option of a command: its parser symbol, its line in the usage, and how its value reaches the options object.
/// Values are parsed by the option's own function, which throws <see cref="OptionValueException"/> with the problem.
/// </summary>
public abstract class CliOption<TOptions>
{
    private protected CliOption(string name, string? valueName, string description)
    {
        Name = name;
        ValueName = valueName;
        Description = description;
    }

    public string Name { get; }
    /// <summary>The value's placeholder in the usage ("N", "FILE"), null for a flag.</summary>
    public string? ValueName { get; }
    public string Description { get; }
    public bool TakesValue => ValueName is not null;
    public string UsageLabel => ValueName is null ? Name : $"{Name} {ValueName}";

    public abstract Option Symbol { get; }

    /// <summary>Copies the parsed value into <paramref name="into"/>; a value that does not parse throws <see cref="UsageException"/>.</summary>
    public abstract void Apply(ParseResult result, TOptions into);

    public static CliOption<TOptions> Flag(string name, string description, Action<TOptions> set) =>
        new FlagOption(name, description, set);

    /// <summary>An option with one value; given again, the last one wins.</summary>
    public static CliOption<TOptions> Value<T>(string name, string valueName, string description,
        Func<string, T> parse, Action<TOptions, T> set) =>
        new ValueOption<T>(name, valueName, description, parse, (o, values) => set(o, values[^1]));

    /// <summary>An option that may be given many times; each value is applied in order.</summary>
    public static CliOption<TOptions> Repeated<T>(string name, string valueName, string description,
        Func<string, T> parse, Action<TOptions, T> add) =>
        new ValueOption<T>(name, valueName, description, parse, (o, values) =>
        {
            foreach (var v in values) add(o, v);
        });

    private sealed class FlagOption(string name, string description, Action<TOptions> set)
        : CliOption<TOptions>(name, null, description)
    {
        private readonly Option<bool> _symbol = new(name) { Arity = ArgumentArity.Zero, Description = description };

        public override Option Symbol => _symbol;

        public override void Apply(ParseResult result, TOptions into)
        {
            if (result.GetValue(_symbol)) set(into);
        }
    }

    private sealed class ValueOption<T>(string name, string valueName, string description,
        Func<string, T> parse, Action<TOptions, IReadOnlyList<T>> set) : CliOption<TOptions>(name, valueName, description)
    {
        // every occurrence keeps its text; parsing is ours, so the messages are too
        private readonly Option<string[]> _symbol = new(name)
        {
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            HelpName = valueName,
            Description = description,
        };

        public override Option Symbol => _symbol;

        public override void Apply(ParseResult result, TOptions into)
        {
            var texts = result.GetValue(_symbol);
            if (texts is null || texts.Length == 0) return;
            var values = new List<T>(texts.Length);
            foreach (var text in texts)
            {
                try
                {
                    values.Add(parse(text));
                }
                catch (OptionValueException e)
                {
                    throw new UsageException(Name, e.Message);
                }
            }
            set(into, values);
        }
    }
}

/// <summary>What is wrong with an option's value, in words for the user.</summary>
public sealed class OptionValueException(string problem) : Exception(problem);
