using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>
/// A data folder held in memory (tests): written files and appended text are kept by their relative path, and
/// a file's folders count as existing. Nothing touches the disk; <see cref="Path"/> is only reported.
/// </summary>
public sealed class MemoryDataFolder : IDataFolder
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _folders = new(StringComparer.Ordinal);

    public string Path { get; set; } = "";

    /// <summary>Content of every file written or appended to, by path.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    /// <summary>Folders created explicitly, by path.</summary>
    public IReadOnlyCollection<string> Folders => _folders;

    public bool Exists(string path)
    {
        var key = Normalize(path);
        if (_files.ContainsKey(key) || _folders.Contains(key)) return true;
        var prefix = key + "/";
        return _files.Keys.Concat(_folders).Any(p => p.StartsWith(prefix, StringComparison.Ordinal));
    }

    public void CreateFolder(string path) => _folders.Add(Normalize(path));

    public void WriteFile(string path, byte[] content) => _files[Normalize(path)] = content.ToArray();

    public void AppendText(string path, string text)
    {
        var key = Normalize(path);
        var added = System.Text.Encoding.UTF8.GetBytes(text);
        _files[key] = _files.TryGetValue(key, out var old) ? [.. old, .. added] : added;
    }

    public byte[]? ReadFile(string path, int maxBytes)
    {
        if (!_files.TryGetValue(Normalize(path), out var content)) return null;
        return content.Length <= maxBytes ? content.ToArray() : throw new IOException($"it is larger than {maxBytes} bytes");
    }

    /// <summary>A file's content as UTF-8 text; null when nothing was written there.</summary>
    public string? ReadText(string path) =>
        _files.TryGetValue(Normalize(path), out var content) ? System.Text.Encoding.UTF8.GetString(content) : null;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
