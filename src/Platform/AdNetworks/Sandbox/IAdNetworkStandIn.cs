namespace Spindle.Platform.AdNetworks;

/// <summary>A simulated ad network over a run's sandbox; the sandbox makes one of each kind (<see cref="AdSandbox.Network{T}"/>).</summary>
public interface IAdNetworkStandIn<TSelf> where TSelf : class, IAdNetworkStandIn<TSelf>
{
    static abstract TSelf Create(AdSandbox sandbox);
}
