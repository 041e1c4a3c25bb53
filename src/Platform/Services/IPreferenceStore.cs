namespace Spindle.Platform.Services;

/// <summary>Per-app persistent key-value store of int and text values.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    /// <summary>The text under key, or null when the key is not stored (or holds an int).</summary>
    string? GetString(string key);
    void SetString(string key, string value);
    void Delete(string key);
    /// <summary>Write pending changes to disk now.</summary>
    void Flush();
    /// <summary>Start writing pending changes to disk now without waiting for the disk (a store that writes in the
    /// background does so on its own thread; the others write at once).</summary>
    void FlushSoon() => Flush();
}
