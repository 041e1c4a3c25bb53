namespace Spindle.App.Cli;

/// <summary>The values of <c>--bot</c>: how the autoplay bot plays.</summary>
public static class BotKinds
{
    /// <summary>Every turn on time and on target (the default).</summary>
    public const string Exact = "exact";
    /// <summary>As a person: late, inexact, now and then no turn at all, no faster than a hand.</summary>
    public const string Human = "human";
}
