using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Spindle.Platform.UI;

/// <summary>
/// A font file's bytes in native memory, for the atlas to be made from and freed right after: the several megabytes
/// of a CJK font never sit in the managed heap. Of a collection (.ttc) only the first face is read, as a plain font file.
/// </summary>
internal sealed unsafe class FontBytes : IDisposable
{
    private byte* _data;

    private FontBytes(int length)
    {
        _data = (byte*)NativeMemory.Alloc((nuint)length);
        Length = length;
    }

    public int Length { get; }
    public byte* Data => _data;
    public ReadOnlySpan<byte> Span => new(_data, Length);

    /// <summary>The file's font, or null when it cannot be read or is a malformed collection.</summary>
    public static FontBytes? Read(string path)
    {
        try
        {
            using var file = File.OpenHandle(path);
            long length = RandomAccess.GetLength(file);
            if (length <= 12 || length > int.MaxValue) return null;
            Span<byte> head = stackalloc byte[16];
            if (RandomAccess.Read(file, head, 0) < 16) return null;
            return FontCollection.IsCollection(head) ? ReadFirstFace(file, length) : ReadWhole(file, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static FontBytes? ReadWhole(Microsoft.Win32.SafeHandles.SafeFileHandle file, int length)
    {
        var bytes = new FontBytes(length);
        if (ReadFully(file, new Span<byte>(bytes._data, length), 0)) return bytes;
        bytes.Dispose();
        return null;
    }

    /// <summary>The first face's table directory, then each of its tables read straight into its place.</summary>
    private static FontBytes? ReadFirstFace(Microsoft.Win32.SafeHandles.SafeFileHandle file, long fileLength)
    {
        Span<byte> head = stackalloc byte[16];
        if (!ReadFully(file, head, 0) || BinaryPrimitives.ReadUInt32BigEndian(head[8..]) == 0) return null;
        long face = BinaryPrimitives.ReadUInt32BigEndian(head[12..]);
        Span<byte> offsetTable = stackalloc byte[12];
        if (face + 12 > fileLength || !ReadFully(file, offsetTable, face)) return null;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(offsetTable[4..]);
        var records = new byte[16 * numTables];
        if (!ReadFully(file, records, face + 12)) return null;
        var layout = FontCollection.Layout(records, numTables, fileLength);
        if (layout is null) return null;
        var bytes = new FontBytes(layout.Value.Total);
        var output = new Span<byte>(bytes._data, bytes.Length);
        offsetTable.CopyTo(output);
        bool ok = true;
        for (int i = 0; i < numTables && ok; i++)
        {
            var (offset, length, at) = layout.Value.Tables[i];
            FontCollection.WriteRecord(records.AsSpan(16 * i, 16), output.Slice(12 + 16 * i, 16), at, length);
            ok = ReadFully(file, output.Slice(at, length), offset);
            output.Slice(at + length, ((length + 3) & ~3) - length).Clear();
        }
        if (ok) return bytes;
        bytes.Dispose();
        return null;
    }

    private static bool ReadFully(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        while (!into.IsEmpty)
        {
            int n = RandomAccess.Read(file, into, offset);
            if (n <= 0) return false;
            into = into[n..];
            offset += n;
        }
        return true;
    }

    public void Dispose()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
