using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Spindle.Platform.Services;

/// <summary>Counters of one run, printed in the app's summary line (levels_completed, deaths, ads_shown...).</summary>
public sealed class RunStats
{
    // read every frame (the bench, the stop rules): a counter is a box read without a lock
    private readonly ConcurrentDictionary<string, StrongBox<long>> _counters = new(StringComparer.Ordinal);

    public void Increment(string name, long by = 1) =>
        Interlocked.Add(ref _counters.GetOrAdd(name, static _ => new StrongBox<long>()).Value, by);

    public long Get(string name) => _counters.TryGetValue(name, out var box) ? Interlocked.Read(ref box.Value) : 0;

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
