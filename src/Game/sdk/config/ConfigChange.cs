namespace Qorv;

/// <summary>One key of a configuration: "added", "removed" or "changed", with the shown values before and after.</summary>
public sealed record ConfigChange(string Key, string Change, string? Before, string? After);
