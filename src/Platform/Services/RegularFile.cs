using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spindle.Platform.Services;

/// <summary>
/// The one way outside files are read: only a regular file within a size bound, opened so that nothing blocks (a
/// named pipe would block an ordinary open until a writer comes). Every refusal is an <see cref="IOException"/> whose
/// message names the problem in a few words ("it is a folder, not a file", "it is not a regular file", "it is larger
/// than N bytes"). Self-contained, so the configuration server compiles it too.
/// </summary>
#if PLATFORM_SOURCE_LINKED
internal
#else
public
#endif
static class RegularFile
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK_LINUX = 0x800;
    private const int O_NONBLOCK_MACOS = 0x4;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    /// <summary>The bytes of the file; <see cref="IOException"/> for a folder, a pipe or device, a larger file, or a read that fails.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var buffer = new MemoryStream((int)Math.Min(stream.Length, maxBytes));
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The file opened for reading, after the checks (a regular file, at most <paramref name="maxBytes"/> long). A reader
    /// that streams it still counts what it reads against the bound (the file may grow meanwhile): the stream refuses
    /// to read past it.
    /// </summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        var stream = OpenNonBlocking(path);
        try
        {
            if (!stream.CanSeek) throw new IOException("it is not a regular file");
            if (stream.Length > maxBytes) throw TooLarge(maxBytes);
            return new Bounded(stream, maxBytes);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Null when nothing is at <paramref name="path"/> or it is a regular file; else why not ("it is a folder, not a
    /// file", "it is not a regular file"). Looks without blocking, so a named pipe is told before it is opened to write.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = OpenNonBlocking(path);
            return stream.CanSeek ? null : "it is not a regular file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the open that follows names it
        }
    }

    /// <summary>The message of a refusal for a file over the bound.</summary>
    public static IOException TooLarge(long maxBytes) => new($"it is larger than {maxBytes} bytes");

    private static FileStream OpenNonBlocking(string path)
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
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>A read-only view of a file that throws once more than the bound has been read.</summary>
    private sealed class Bounded(FileStream inner, long maxBytes) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // one byte more than the bound may be asked for, so a file that grew past it is told from one that ends there
            long room = maxBytes - _read + 1;
            if (buffer.Length > room) buffer = buffer[..(int)room];
            int n = inner.Read(buffer);
            _read += n;
            if (_read > maxBytes) throw TooLarge(maxBytes);
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
