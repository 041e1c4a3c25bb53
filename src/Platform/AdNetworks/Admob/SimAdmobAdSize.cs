namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>A banner size in density-independent pixels.</summary>
public sealed record SimAdmobAdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly SimAdmobAdSize Banner = new(320, 50);
}
