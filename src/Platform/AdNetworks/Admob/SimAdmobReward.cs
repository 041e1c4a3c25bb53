namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>The reward a rewarded ad grants.</summary>
public sealed class SimAdmobReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
    public override string ToString() => "SimAdmobReward";
}
