namespace Spindle.Tools.Report;

/// <summary>An ad unit as its events name it: the network's source key, the ad type name and the unit id.</summary>
public readonly record struct AdUnitKey(string Network, string Format, string UnitId)
{
    public override string ToString() => $"{Network} {Format} {UnitId}";
}
