using System.Runtime.InteropServices;

namespace Spindle.Platform.Services;

/// <summary>
/// File operations the preference store and the data folder need beyond <see cref="File"/>: flushing a folder
/// (so a rename in it survives a power cut).
/// </summary>
internal static class DurableFiles
{
    private const int O_RDONLY = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>Flushes the folder's entries to disk; null when done (or not needed on this system), else the problem.</summary>
    public static string? SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return null; // a rename there is made durable by the file system
        try
        {
            int fd = Open(folder, O_RDONLY);
            if (fd < 0) return $"cannot open the folder to flush it (error {Marshal.GetLastPInvokeError()})";
            try
            {
                return Fsync(fd) == 0 ? null : $"flushing the folder failed (error {Marshal.GetLastPInvokeError()})";
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
