using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spindle.Platform.Services;

/// <summary>
/// File operations the preference store and the data folder need beyond <see cref="File"/>: flushing a folder
/// (so a rename in it survives a power cut) and reading a file that may be something other than a regular file
/// (a named pipe would block an ordinary open) with a bound on its size.
/// </summary>
internal static class DurableFiles
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK_LINUX = 0x800;
    private const int O_NONBLOCK_MACOS = 0x4;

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

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; throws <see cref="IOException"/> naming the
    /// problem for a folder, a pipe or device that cannot be read to its end, or a larger file.
    /// </summary>
    public static byte[] ReadRegularFile(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        using var stream = OpenForRead(path);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static FileStream OpenForRead(string path)
    {
        int nonBlock = OperatingSystem.IsLinux() ? O_NONBLOCK_LINUX : OperatingSystem.IsMacOS() ? O_NONBLOCK_MACOS : 0;
        if (nonBlock != 0)
        {
            int fd;
            try { fd = Open(path, O_RDONLY | nonBlock); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { fd = -2; }
            if (fd >= 0) return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
        }
        // an open that failed is made again by .NET, which names the problem
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }
}
