using Spindle.Platform.AdNetworks;

namespace Spindle.Tools.Report;

/// <summary>Estimated revenue: a unit's shows (impressions) times its "ecpm" in the sandbox settings, per thousand.</summary>
public static class Revenue
{
    /// <summary>The unit's eCPM in the settings; null without settings or without an "ecpm" for it.</summary>
    public static double? Ecpm(AdUnitKey unit, AdSandboxSettings? sandbox) => sandbox?.For(unit.Network, unit.UnitId).Ecpm;

    public static double? OfUnit(AdUnitKey unit, AdFigures figures, AdSandboxSettings? sandbox) =>
        Ecpm(unit, sandbox) is { } ecpm ? figures.Shows * ecpm / 1000 : null;

    /// <summary>The sum over the network's units that have an eCPM; null when none has.</summary>
    public static double? OfNetwork(MediationFigures figures, string network, AdSandboxSettings? sandbox)
    {
        double? sum = null;
        foreach (var (unit, f) in figures.Units)
            if (unit.Network == network && OfUnit(unit, f, sandbox) is { } r) sum = (sum ?? 0) + r;
        return sum;
    }
}
