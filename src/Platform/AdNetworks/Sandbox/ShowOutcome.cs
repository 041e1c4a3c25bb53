namespace Spindle.Platform.AdNetworks;

/// <summary>How a simulated show ends: watched to the end, skipped (closed early), or failed to play.</summary>
public enum ShowOutcome { Finished, Skipped, Failed }
