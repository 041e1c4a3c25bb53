namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>What the simulated AdMob start-up reports to its completion callback.</summary>
public sealed class SimAdmobInitStatus(bool ready)
{
    public bool Ready { get; } = ready;
    public override string ToString() => "SimAdmobInitStatus(" + (Ready ? "Ready" : "NotReady") + ")";
}
