namespace Spindle.Tools.Report;

/// <summary>One analytics event as the host layer wrote it: when, to which vendor, the event name and its fields.</summary>
public sealed record EventRecord(DateTimeOffset Time, string? Vendor, string Event, IReadOnlyDictionary<string, string> Fields)
{
    /// <summary>Number of the line it was read from (1-based), 0 when made in code.</summary>
    public int Line { get; init; }

    public string? Field(string key) => Fields.TryGetValue(key, out var v) ? v : null;
}
