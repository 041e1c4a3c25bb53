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

    /// <summary>Seconds from request to ready of the last <see cref="LatencyCapacity"/> fills.</summary>
    public List<double> LoadSeconds { get; } = new();

    public const int LatencyCapacity = 200;

    public void AddLoad(double seconds)
    {
        if (LoadSeconds.Count >= LatencyCapacity) LoadSeconds.RemoveAt(0);
        LoadSeconds.Add(seconds);
    }

    /// <summary>The median of <see cref="LoadSeconds"/>; null before any fill that answered a request.</summary>
    public double? MedianLoadSeconds
    {
        get
        {
            if (LoadSeconds.Count == 0) return null;
            var sorted = LoadSeconds.Order().ToArray();
            int mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }
}
