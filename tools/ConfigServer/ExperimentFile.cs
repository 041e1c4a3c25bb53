using System.Text;
using Spindle.Platform.Services;

namespace Spindle.ConfigServer;

/// <summary>
/// The data folder's "experiment.json", read again when it changes (its size or time), so a running server takes a new
/// experiment without a restart. A file that cannot be used is named in one line, once per change, and the server
/// answers the default files meanwhile.
/// </summary>
public sealed class ExperimentFile(string root, Action<string> log)
{
    /// <summary>A larger file is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Lock _gate = new();
    private readonly string _path = System.IO.Path.Combine(root, Experiment.FileName);
    private (long Length, DateTime Written)? _seen;
    private Experiment? _current;

    public string Path => _path;

    /// <summary>The experiment in force, or null: no file, or one that cannot be used.</summary>
    public Experiment? Current()
    {
        var stamp = Stamp();
        lock (_gate)
        {
            if (stamp == _seen) return _current;
            var had = _seen is not null;
            _seen = stamp;
            _current = null;
            if (stamp is null)
            {
                if (had) log("experiment: " + Experiment.FileName + " removed; answering the default files");
                return null;
            }
            try
            {
                _current = Experiment.Parse(Read(), root);
                log("experiment " + _current.Describe());
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                var why = e is DecoderFallbackException ? "not UTF-8 text" : e.Message;
                log("experiment: " + _path + " ignored: " + why + "; answering the default files");
            }
            return _current;
        }
    }

    private (long, DateTime)? Stamp()
    {
        try
        {
            var info = new FileInfo(_path);
            if (info.Exists) return (info.Length, info.LastWriteTimeUtc);
            return Directory.Exists(_path) ? (-1, DateTime.MinValue) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (-1, DateTime.MinValue);
        }
    }

    // a regular file within the bound only: a named pipe in its place is refused, never waited for
    private string Read() => Strict.GetString(RegularFile.ReadAll(_path, MaxFileBytes));
}
