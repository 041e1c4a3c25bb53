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

    private readonly List<KeyValuePair<string, string>> _notes = new();

    /// <summary>A field a subsystem adds to the end of the summary line (set again, it keeps its place).</summary>
    public void Note(string name, string value)
    {
        lock (_notes)
        {
            int i = _notes.FindIndex(n => n.Key == name);
            if (i >= 0) _notes[i] = new(name, value);
            else _notes.Add(new(name, value));
        }
    }

    /// <summary>The notes in the order first added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Notes
    {
        get
        {
            lock (_notes) return _notes.ToList();
        }
    }
}
