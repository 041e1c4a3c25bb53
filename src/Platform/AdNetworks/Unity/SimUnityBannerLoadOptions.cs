namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>Callbacks of a banner load.</summary>
public sealed class SimUnityBannerLoadOptions
{
    public Action? loadCallback { get; set; }
    public Action<string>? errorCallback { get; set; }
}
