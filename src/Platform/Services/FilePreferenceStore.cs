namespace Spindle.Platform.Services;

/// <summary>
/// Preferences in one file of the data folder ("prefs.json"). A change reaches the disk within
/// <see cref="FlushDelay"/> (a background timer) or at <see cref="Flush"/>. Each write goes to a temporary
/// file that is flushed to disk and then renamed over the old one, and the folder is flushed after the rename,
/// so a kill or a power cut at any moment leaves either the old or the new content. Whatever lies at the file's
/// path and cannot be read as the store (a folder, a pipe, a damaged or huge file) is moved aside with one log
/// line, and the store starts empty. The folder is locked ("prefs.lock") for the store's life: a second store on the
/// same folder, in this process or another, gets a <see cref="DataFolderInUseException"/>.
/// Thread-safe.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";

    /// <summary>A preference file larger than this is not read (the store holds small values and configurations).</summary>
    public const int MaxFileBytes = 64 << 20;

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly PlatformLog _log;
    private readonly FileStream _lock;
    private readonly Timer _timer;
    private long _changes;
    private long _written;
    private bool _timerArmed;
    private bool _disposed;
    private bool _closed;
    private bool _failing;
    private bool _syncWarned;

    public FilePreferenceStore(string folder, PlatformLog log, TimeSpan? flushDelay = null)
    {
        _log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        FlushDelay = flushDelay ?? TimeSpan.FromMilliseconds(500);
        Directory.CreateDirectory(Folder);
        _lock = AcquireLock(Folder);
        try
        {
            ClearTemp();
            _values = Load();
            // room for the keys a session adds, so a first record or a first level passed allocates nothing in play
            _values.EnsureCapacity(_values.Count + 64);
        }
        catch
        {
            _lock.Dispose();
            throw;
        }
        _timer = new Timer(_ => FlushFromTimer(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public TimeSpan FlushDelay { get; }
    private string TempPath => FilePath + ".tmp";

    /// <summary>Flushes the folder after a rename; returns the problem or null. Replaceable by tests.</summary>
    internal Func<string, string?> SyncFolder { get; set; } = DurableFiles.SyncFolder;

    /// <summary>The entries held now, in the file's format (a recording keeps them, so its replay starts from them).</summary>
    public byte[] Content()
    {
        lock (_gate) return PreferenceFileFormat.Write(_values);
    }

    /// <summary>
    /// Starts the store from <paramref name="content"/> (the file's format), written at the next flush. Refused
    /// (false, nothing changed) when the store already holds other entries, so a replay never overwrites a player's
    /// preferences; <see cref="FormatException"/> when the content is not the file's format.
    /// </summary>
    public bool StartFrom(byte[] content)
    {
        var entries = PreferenceFileFormat.Read(content);
        lock (_gate)
        {
            if (_values.Count == entries.Count && entries.All(e => _values.TryGetValue(e.Key, out var v) && v == e.Value)) return true;
            if (_values.Count > 0) return false;
            foreach (var (key, value) in entries) _values[key] = value;
            MarkChanged();
            return true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;
    }

    public string? GetString(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && !v.IsInt ? v.Text : null;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(value ?? ""));

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            MarkChanged();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceFileFormat.IsWritable(key) || (!value.IsInt && !PreferenceFileFormat.IsWritable(value.Text ?? "")))
        {
            // the file could not hold it, and one such value would stop every later write
            _log.Error($"preference \"{PreferenceFileFormat.Printable(key)}\" not stored: its key or text is not valid text (a lone surrogate)");
            return;
        }
        lock (_gate)
        {
            // field by field: the record's own equality makes its default comparers on first use, in play
            if (_values.TryGetValue(key, out var old) && old.IsInt == value.IsInt && old.Int == value.Int &&
                string.Equals(old.Text, value.Text, StringComparison.Ordinal)) return;
            _values[key] = value;
            MarkChanged();
        }
    }

    // Called under _gate.
    private void MarkChanged()
    {
        _changes++;
        if (_timerArmed || _disposed) return;
        _timerArmed = true;
        _timer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Write every change made so far; a failure is logged and retried at the next flush.</summary>
    public void Flush()
    {
        lock (_writeGate)
        {
            if (_closed) return;
            byte[] content;
            long changes;
            lock (_gate)
            {
                _timerArmed = false;
                if (_changes == _written) return;
                changes = _changes;
                content = PreferenceFileFormat.Write(_values);
            }
            try
            {
                WriteAtomically(content);
                _written = changes;
                if (_failing) _log.Info($"preferences file {FilePath} written again");
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one line per streak of failures; the timer keeps retrying
                if (!_failing) _log.Error($"cannot write preferences file {FilePath}: {e.Message}; will retry");
                _failing = true;
                lock (_gate) MarkChanged();
            }
        }
    }

    /// <summary>Writes pending changes on the background timer's thread, right away: the caller does not wait for the disk.</summary>
    public void FlushSoon()
    {
        lock (_gate)
        {
            if (_disposed || _changes == _written) return;
            _timerArmed = true;
            _timer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        }
    }

    private void FlushFromTimer()
    {
        try { Flush(); }
        catch (Exception e) { _log.Error($"preferences flush failed: {e.Message}"); }
    }

    private void WriteAtomically(byte[] content)
    {
        using (var tmp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            tmp.Write(content);
            tmp.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
        var problem = SyncFolder(Folder);
        if (problem is not null && !_syncWarned)
        {
            _syncWarned = true;
            _log.Warning($"preferences folder {Folder}: {problem}; a power cut may lose the latest write");
        }
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return new(StringComparer.Ordinal);
            bytes = RegularFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MoveAside(e.Message);
        }
        try
        {
            return new Dictionary<string, PreferenceValue>(PreferenceFileFormat.Read(bytes), StringComparer.Ordinal);
        }
        catch (FormatException e)
        {
            return MoveAside(e.Message);
        }
    }

    private Dictionary<string, PreferenceValue> MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss");
        var aside = FilePath + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = FilePath + ".unreadable-" + stamp + "-" + n;
        try
        {
            Move(FilePath, aside);
            _log.Error($"preferences file {FilePath} is unreadable ({reason}); moved it to {aside} and starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences file {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); starting empty");
        }
        return new(StringComparer.Ordinal);
    }

    private static FileStream AcquireLock(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataFolderInUseException(folder, e);
        }
        try
        {
            // The owner's process id, for whoever finds the folder locked.
            stream.SetLength(0);
            stream.Write(PreferenceFileFormat.Utf8.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return stream;
    }

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from) && !File.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    /// <summary>A temporary file left by a killed writer was never renamed into place: it is dropped. A folder there is moved aside.</summary>
    private void ClearTemp()
    {
        try
        {
            if (Directory.Exists(TempPath) && !File.Exists(TempPath))
            {
                var aside = TempPath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss");
                Directory.Move(TempPath, aside);
                _log.Error($"a folder was in the way of the preferences' temporary file {TempPath}; moved it to {aside}");
            }
            else
            {
                File.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot clear the preferences' temporary file {TempPath}: {e.Message}");
        }
    }

    /// <summary>Flush and release the folder.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _timer.Dispose();
        lock (_writeGate)
        {
            Flush();
            _closed = true;
            _lock.Dispose();
        }
    }
}
