namespace Spindle.Platform.Services;

/// <summary>Counters of one run, printed in the app's summary line (levels_completed, deaths, ads_shown...).</summary>
public static class RunStats
{
    private static readonly Dictionary<string, long> Counters = new(StringComparer.Ordinal);

    public static void Increment(string name, long by = 1)
    {
        lock (Counters) Counters[name] = Get(name) + by;
    }

    public static long Get(string name)
    {
        lock (Counters) return Counters.TryGetValue(name, out var v) ? v : 0;
    }

    public static void Reset()
    {
        lock (Counters) Counters.Clear();
    }
}
