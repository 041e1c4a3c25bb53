using Spindle.Platform.Services;

namespace Spindle.Tools.Simulate;

internal static class ChartFiles
{
    /// <summary>
    /// Makes the folder an output file (a chart, a JSON file) goes into; <see cref="IOException"/> when something other
    /// than a regular file is there (a named pipe would hold the write until something reads it).
    /// </summary>
    public static void Prepare(string path)
    {
        if (RegularFile.NotRegular(path) is { } problem) throw new IOException(problem);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }
}
