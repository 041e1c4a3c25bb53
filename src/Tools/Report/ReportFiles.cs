using Spindle.Platform.Services;
using Spindle.Tools.Output;

namespace Spindle.Tools.Report;

/// <summary>Writes one of the report's files; a failure is one line on standard error.</summary>
public static class ReportFiles
{
    public static bool Write(string path, Action write, string what, Terminal terminal)
    {
        try
        {
            // a named pipe would hold the write until something reads it
            if (RegularFile.NotRegular(path) is { } problem) throw new IOException(problem);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            terminal.Error.WriteLine($"spindle report: cannot write the {what} {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Text written whole: the file is replaced only once all of it is on disk.</summary>
    public static void WriteText(string path, string text)
    {
        var tmp = path + ".tmp-" + Environment.ProcessId;
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
