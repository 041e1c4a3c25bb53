namespace Spindle.Platform.AdNetworks;

/// <summary>
/// Fault switches of one network, changed while the game runs (the debugger): each set value replaces the settings
/// file's "fillRate", "errorRate" or "latency" for the network and every unit of it; unset values leave the file's.
/// </summary>
public sealed record AdNetworkSwitches
{
    public static readonly AdNetworkSwitches None = new();

    public double? FillRate { get; init; }
    public double? ErrorRate { get; init; }
    /// <summary>Seconds from a load request to its answer, [min, max].</summary>
    public (double Min, double Max)? Latency { get; init; }

    public bool IsEmpty => FillRate is null && ErrorRate is null && Latency is null;

    /// <summary>The settings with the set switches laid over them.</summary>
    public AdUnitSettings Apply(AdUnitSettings s) => IsEmpty ? s : s with
    {
        FillRate = FillRate ?? s.FillRate,
        ErrorRate = ErrorRate ?? s.ErrorRate,
        LatencyMin = Latency?.Min ?? s.LatencyMin,
        LatencyMax = Latency?.Max ?? s.LatencyMax,
    };

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> for a rate outside 0..1 or a latency outside 0..3600 s or reversed.</summary>
    public AdNetworkSwitches Checked()
    {
        if (FillRate is { } f && f is not (>= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(FillRate), f, "must be from 0 to 1");
        if (ErrorRate is { } e && e is not (>= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(ErrorRate), e, "must be from 0 to 1");
        if (Latency is { } l && (l.Min is not (>= 0 and <= 3600) || l.Max is not (>= 0 and <= 3600) || l.Max < l.Min))
            throw new ArgumentOutOfRangeException(nameof(Latency), l, "must be [min, max] from 0 to 3600 seconds");
        return this;
    }
}
