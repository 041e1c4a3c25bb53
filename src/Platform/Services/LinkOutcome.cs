namespace Spindle.Platform.Services;

/// <summary>What became of a link handed to the opener: opened, or the problem that kept it closed.</summary>
public readonly record struct LinkOutcome(string Url, bool Opened, string? Problem);
