namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>A failed load or show, with the network's message.</summary>
public sealed class SimAdmobErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}
