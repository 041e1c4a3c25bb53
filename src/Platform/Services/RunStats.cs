namespace Spindle.Platform.Services;

/// <summary>Counters of one run, printed in the app's summary line (levels_completed, deaths, ads_shown...).</summary>
public sealed class RunStats
{
    private readonly Dictionary<string, long> _counters = new(StringComparer.Ordinal);

    public void Increment(string name, long by = 1)
    {
        lock (_counters) _counters[name] = Get(name) + by;
    }

    public long Get(string name)
    {
        lock (_counters) return _counters.TryGetValue(name, out var v) ? v : 0;
    }
}
