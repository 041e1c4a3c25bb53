namespace Spindle.App.Debugger;

/// <summary>What the log told about one ad unit's loads: when the outstanding one was asked for, how long the last took, its last error.</summary>
public sealed class UnitTimings
{
    /// <summary>Clock ticks of the request still waiting for an answer; null when none is known.</summary>
    public long? RequestedAt { get; set; }
    /// <summary>Seconds from request to answer (loaded or failed) of the last answered load.</summary>
    public double? LastLoadSeconds { get; set; }
    public string? LastError { get; set; }
    public long? LastErrorAt { get; set; }
}
