namespace Spindle.Platform.Services;

/// <summary>
/// The app's persistent data folder: <c>$XDG_DATA_HOME/spindle</c>, else <c>~/.local/share/spindle</c>, unless a folder is given
/// (<c>--data-dir</c>). Relative paths are taken below the folder; files are replaced atomically (written, flushed, renamed, and the folder flushed).
/// </summary>
public sealed class DataFolder : IDataFolder
{
    public DataFolder(string? path = null, Func<string, string?>? environment = null)
    {
        // Made absolute once, so a later change of working directory does not move the folder.
        Path = System.IO.Path.GetFullPath(path ?? DefaultPath(environment ?? Environment.GetEnvironmentVariable));
    }

    /// <summary>
    /// Hides the System.IO.Path class inside this type, so calls to that class need its full name.
    /// </summary>
    public string Path { get; }

    public static string DefaultPath(Func<string, string?> environment)
    {
        // A relative value is ignored like an empty one, and the lookup falls through to HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "spindle");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "spindle");
    }

    /// <summary>Create the folder itself.</summary>
    public void EnsureExists() => Directory.CreateDirectory(Path);

    public string Resolve(string path) => System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, path));

    public bool Exists(string path)
    {
        var full = Resolve(path);
        return File.Exists(full) || Directory.Exists(full);
    }

    public void CreateFolder(string path) => Directory.CreateDirectory(Resolve(path));

    public void WriteFile(string path, byte[] content)
    {
        var full = Resolve(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Kept beside the target so the move is a rename within one folder; the process id keeps
        // two processes off the same temporary name.
        var tmp = full + ".tmp-" + Environment.ProcessId;
        using (var s = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            s.Write(content);
            // Must come before the move, or a crash could leave the final name on incomplete
            // content.
            s.Flush(flushToDisk: true);
        }
        File.Move(tmp, full, overwrite: true);
        DurableFiles.SyncFolder(System.IO.Path.GetDirectoryName(full) ?? Path);
    }

    private readonly Dictionary<string, FileStream> _appending = new();

    /// <summary>Appends through a stream kept open for the path (unbuffered: every call reaches the file), so a
    /// file written line by line opens once.</summary>
    public void AppendBytes(string path, ReadOnlySpan<byte> bytes)
    {
        lock (_appending)
        {
            if (!_appending.TryGetValue(path, out var stream))
            {
                var full = Resolve(path);
                var dir = System.IO.Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                _appending[path] = stream;
            }
            try
            {
                stream.Write(bytes);
            }
            catch (IOException)
            {
                // opened again at the next line
                _appending.Remove(path);
                stream.Dispose();
                throw;
            }
        }
    }

    public byte[]? ReadFile(string path, int maxBytes)
    {
        var full = Resolve(path);
        return File.Exists(full) || Directory.Exists(full) ? RegularFile.ReadAll(full, maxBytes) : null;
    }

    public void AppendText(string path, string text)
    {
        var full = Resolve(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(full, text);
    }
}
