/*
 * Carries one banner between the network that asked for it, the sandbox that tracks it and the
 * presenter that draws it. It starts visible, and HideBanner clears Visible and Visual.
 */
namespace Spindle.Platform.AdNetworks;

public enum BannerEdge { Top, Bottom }

/// <summary>A banner strip on screen.</summary>
public sealed class AdBannerSlot
{
    internal AdBannerSlot(AdSandbox sandbox, string network, string? unitId, BannerEdge edge, Action? clicked, Action? closeTapped)
    {
        Sandbox = sandbox;
        Network = network;
        UnitId = unitId;
        Edge = edge;
        Clicked = clicked;
        CloseTapped = closeTapped;
    }

    /// <summary>The simulation the banner is shown in.</summary>
    public AdSandbox Sandbox { get; }
    public string Network { get; }
    public string? UnitId { get; }
    public BannerEdge Edge { get; }
    internal Action? Clicked { get; }
    /// <summary>
    /// When null, the sandbox ignores a tap on the close control.
    /// </summary>
    internal Action? CloseTapped { get; }
    public bool Visible { get; internal set; } = true;
    public object? Visual { get; internal set; }
}
