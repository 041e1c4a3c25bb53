/*
 * Holds optional callbacks that SimUnityAdsBanner keeps while its banner is shown, skipping null
 * ones.
 */
namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>Callbacks of a banner show.</summary>
public sealed class SimUnityBannerShowOptions
{
    public Action? showCallback { get; set; }
    public Action? hideCallback { get; set; }
    public Action? clickCallback { get; set; }
}
