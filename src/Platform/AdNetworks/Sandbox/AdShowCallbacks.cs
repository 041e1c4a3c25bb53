namespace Spindle.Platform.AdNetworks;

/// <summary>What a network does on each step of a full-screen show; unset steps send no event.</summary>
public sealed class AdShowCallbacks
{
    public Action? Opened { get; init; }
    public Action? Clicked { get; init; }
    public Action? Rewarded { get; init; }
    public Action? VideoEnded { get; init; }
    public Action<ShowOutcome>? Closed { get; init; }
    public Action<string, string>? Failed { get; init; }
}
