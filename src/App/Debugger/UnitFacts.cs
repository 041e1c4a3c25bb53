namespace Spindle.App.Debugger;

/// <summary>What the debugger heard of one ad unit during the run (the mediation keeps no such history).</summary>
public sealed class UnitFacts
{
    /// <summary>Clock ticks of the request still waiting for its answer; null when none.</summary>
    public long? RequestedAt { get; set; }
    /// <summary>Seconds from request to answer (ready or failed) of the last answered load.</summary>
    public double? LastLoadSeconds { get; set; }
    public string? LastError { get; set; }
    public long? LastErrorAt { get; set; }
    /// <summary>When a show of the placement last chose this unit, and when its ad last opened.</summary>
    public long? ShowChosenAt { get; set; }
    public long? ShowedAt { get; set; }
    public int Requests { get; set; }
    public int Fills { get; set; }
    public int Errors { get; set; }
    public int Shows { get; set; }
}
