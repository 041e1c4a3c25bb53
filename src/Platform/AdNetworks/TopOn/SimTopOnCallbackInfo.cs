namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>Information the simulated TopOn network attaches to its show events.</summary>
public sealed class SimTopOnCallbackInfo(string placementId, string network)
{
    public string PlacementId { get; } = placementId;
    public string NetworkFirmName { get; } = network;
}
