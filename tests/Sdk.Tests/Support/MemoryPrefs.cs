/*
 * Keeps preferences in one dictionary, so setting a text under a key replaces an int stored there,
 * and the reverse.
 */
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

/// <summary>Preference store in memory; ints and texts kept apart as the platform store does.</summary>
public sealed class MemoryPrefs : IPreferenceStore
{
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <summary>
    /// Nothing is converted: a stored text "12" gives the default here, just as GetString gives
    /// null for an int.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public string? GetString(string key) => Values.TryGetValue(key, out var v) ? v as string : null;
    public void SetString(string key, string value) => Values[key] = value;
    public void Delete(string key) => Values.Remove(key);
    public void Flush() { }
}
