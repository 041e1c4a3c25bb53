namespace Spindle.App.Debugger;

/// <summary>What the pages' buttons and taps do; the debugger system supplies them.</summary>
internal sealed class DebuggerActions
{
    public required Action<string> Load { get; init; }
    public required Action<string> Show { get; init; }
    public required Action<string> Close { get; init; }
    /// <summary>Network, switch ("fill", "errors", "latency"): moves that switch to its next setting.</summary>
    public required Action<string, string> Switch { get; init; }
    public required Action<string> ResetSwitches { get; init; }

    /// <summary>Expanded unit rows ("placement#index") and timelines shown in full (placement names).</summary>
    public HashSet<string> Expanded { get; } = new(StringComparer.Ordinal);

    public Action Toggle(string key) => () =>
    {
        if (!Expanded.Remove(key)) Expanded.Add(key);
    };
}
