namespace Spindle.Platform.AdNetworks;

public enum AdShowStage { Waiting, Open, Closed }

/// <summary>One full-screen show of a simulated network, from the show call until it closes.</summary>
public sealed class AdShowSession
{
    internal AdShowSession(AdSandbox sandbox, string network, AdFormat format, string? unitId, AdUnitSettings settings, AdShowCallbacks callbacks)
    {
        Sandbox = sandbox;
        Network = network;
        Format = format;
        UnitId = unitId;
        Settings = settings;
        Callbacks = callbacks;
    }

    /// <summary>The simulation the show runs in.</summary>
    public AdSandbox Sandbox { get; }
    public string Network { get; }
    public AdFormat Format { get; }
    public string? UnitId { get; }
    public AdUnitSettings Settings { get; }
    internal AdShowCallbacks Callbacks { get; }
    public AdShowStage Stage { get; internal set; }
    /// <summary>Sandbox time the ad opened.</summary>
    public double OpenedAt { get; internal set; }
    public bool RewardGranted { get; internal set; }
    /// <summary>Rewarded video: seconds left to watch; 0 for other formats.</summary>
    public double RemainingSeconds =>
        Format == AdFormat.RewardedVideo && Stage == AdShowStage.Open ? Math.Max(0, Settings.VideoSeconds - (Sandbox.Now - OpenedAt)) : 0;
    /// <summary>The presenter's drawing of this show, if any.</summary>
    public object? Visual { get; internal set; }
}
