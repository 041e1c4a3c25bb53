namespace Spindle.Platform.AdNetworks;

/// <summary>One load request of a simulated network, answered once.</summary>
public sealed class AdLoadTicket
{
    internal AdLoadTicket(string network, AdFormat format, string? unitId, Action filled, Action<string, string> failed)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Filled = filled;
        Failed = failed;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string? UnitId { get; }
    /// <summary>An answer was scheduled (fill or failure); later answers are ignored.</summary>
    public bool Answered { get; internal set; }
    /// <summary>The network dropped the request (a newer load replaced its ad object).</summary>
    public bool Cancelled { get; set; }
    internal Action Filled { get; }
    internal Action<string, string> Failed { get; }
}
