namespace Spindle.App.Cli;

/// <summary>A bad command line: the flag (or word) and what is wrong with it.</summary>
public sealed class UsageException(string flag, string problem) : Exception($"{flag}: {problem}")
{
    public string Flag { get; } = flag;
    public string Problem { get; } = problem;
}
