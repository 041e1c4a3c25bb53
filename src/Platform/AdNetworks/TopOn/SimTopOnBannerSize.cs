namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>A structured banner size for the banner's load extras.</summary>
public sealed record SimTopOnBannerSize(int Width, int Height, bool UsesPixel);
