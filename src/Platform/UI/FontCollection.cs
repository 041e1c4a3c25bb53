using System.Buffers.Binary;

namespace Spindle.Platform.UI;

/// <summary>Turns the first face of a TrueType collection (.ttc) into a plain font file, which Raylib can load.</summary>
internal static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>Where each table of a face (from its 16-byte records) lies in the file and in the plain font file
    /// made of it, and that file's size; null when a table lies outside the file.</summary>
    public static (int Total, (int Offset, int Length, int At)[] Tables)? Layout(ReadOnlySpan<byte> records, int numTables, long fileLength)
    {
        var tables = new (int Offset, int Length, int At)[numTables];
        int at = 12 + 16 * numTables;
        for (int i = 0; i < numTables; i++)
        {
            var rec = records.Slice(16 * i, 16);
            long off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off + len > fileLength || at + len > int.MaxValue - 3) return null;
            tables[i] = ((int)off, (int)len, at);
            at += ((int)len + 3) & ~3;
        }
        return (at, tables);
    }

    /// <summary>A table's record in the plain font file: its tag and checksum, its new offset and its length.</summary>
    public static void WriteRecord(ReadOnlySpan<byte> record, Span<byte> into, int at, int length)
    {
        record[..8].CopyTo(into);
        BinaryPrimitives.WriteUInt32BigEndian(into[8..], (uint)at);
        BinaryPrimitives.WriteUInt32BigEndian(into[12..], (uint)length);
    }

    /// <summary>The first face as a standalone font file; null when the collection is malformed.</summary>
    public static byte[]? ExtractFirst(ReadOnlySpan<byte> ttc)
    {
        try
        {
            var d = ttc;
            if (!IsCollection(d) || BinaryPrimitives.ReadUInt32BigEndian(d[8..]) == 0) return null;
            int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[12..]));
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[(face + 4)..]);
            var records = d.Slice(face + 12, 16 * numTables);
            var layout = Layout(records, numTables, d.Length);
            if (layout is null) return null;
            var result = new byte[layout.Value.Total];
            d.Slice(face, 12).CopyTo(result);
            for (int i = 0; i < numTables; i++)
            {
                var (off, len, at) = layout.Value.Tables[i];
                WriteRecord(records.Slice(16 * i, 16), result.AsSpan(12 + 16 * i, 16), at, len);
                d.Slice(off, len).CopyTo(result.AsSpan(at));
            }
            return result;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
