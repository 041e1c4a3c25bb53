/*
 * Keeps preferences in one dictionary of typed values, so a key holds either an int or a text and
 * the last write decides which.
 */
using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>A preference store kept in memory only (tests); counts flushes.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A key last written as text yields the default, just as a missing one does.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    public void SetInt(string key, int value) => _values[key] = PreferenceValue.OfInt(value);

    /// <summary>
    /// Null covers both a missing key and one that holds an int.
    /// </summary>
    public string? GetString(string key) =>
        _values.TryGetValue(key, out var v) && !v.IsInt ? v.Text : null;

    public void SetString(string key, string value) => _values[key] = PreferenceValue.OfText(value ?? "");

    public void Delete(string key) => _values.Remove(key);

    public void Flush() => FlushCount++;
}
