namespace Spindle.Platform.Services;

/// <summary>One line of <see cref="TextLines.Read"/>: its text, or why it has none.</summary>
public readonly record struct TextLine(int Number, string? Text, string? Problem);
