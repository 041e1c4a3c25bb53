namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>An ad request; the simulation reads none of it.</summary>
public sealed class SimAdmobAdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
