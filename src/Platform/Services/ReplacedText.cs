namespace Spindle.Platform.Services;

/// <summary>A packaged file's text given from elsewhere: <paramref name="Source"/> names where it came from.</summary>
public sealed record ReplacedText(string Source, string? Text);
