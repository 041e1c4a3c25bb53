using Spectre.Console;

namespace Spindle.Tools.Output;

/// <summary>
/// Where a command writes: standard output and error, and whether standard output is a terminal. Tables and progress
/// bars are drawn only on a terminal; elsewhere the output stays plain lines that scripts can read.
/// </summary>
public sealed class Terminal(TextWriter output, TextWriter error, bool isTerminal)
{
    public TextWriter Out { get; } = output;
    public TextWriter Error { get; } = error;
    public bool IsTerminal { get; } = isTerminal;

    /// <summary>The console that draws on <see cref="Out"/>; colours and cursor moves only when it is a terminal.</summary>
    public IAnsiConsole Console() => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Out = new AnsiConsoleOutput(Out),
        Ansi = IsTerminal ? AnsiSupport.Detect : AnsiSupport.No,
        ColorSystem = IsTerminal ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
        Interactive = IsTerminal ? InteractionSupport.Detect : InteractionSupport.No,
    });

    /// <summary>Plain output into a text writer, for tests and callers that collect it.</summary>
    public static Terminal Plain(TextWriter output, TextWriter? error = null) => new(output, error ?? TextWriter.Null, false);
}
