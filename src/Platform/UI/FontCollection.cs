/*
 * Rebuilds one face in two passes over its table directory: the first checks table ranges and sums
 * the output size, the second copies the tables and writes their new offsets. FontLibrary tests
 * its mapped file with IsCollection before calling ExtractFirst, whose result is a separate array
 * that outlives the mapping.
 */
using System.Buffers.Binary;

namespace Spindle.Platform.UI;

/// <summary>Turns the first face of a TrueType collection (.ttc) into a plain font file, which Raylib can load.</summary>
internal static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>The first face as a standalone font file; null when the collection is malformed.</summary>
    public static byte[]? ExtractFirst(ReadOnlySpan<byte> ttc)
    {
        try
        {
            var d = ttc;
            if (!IsCollection(d) || BinaryPrimitives.ReadUInt32BigEndian(d[8..]) == 0) return null;
            int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[12..]));
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[(face + 4)..]);
            // Table data starts after the header and records: 10 tables give 12 + 160 = 172.
            int headerSize = 12 + 16 * numTables;
            var tables = new List<(int Record, int Offset, int Length)>();
            int total = headerSize;
            for (int i = 0; i < numTables; i++)
            {
                int rec = face + 12 + 16 * i;
                // Offsets count from the start of the collection, not the face, so face is not
                // added.
                int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]));
                int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 12)..]));
                if (off < 0 || len < 0 || off + len > d.Length) return null;
                tables.Add((rec, off, len));
                // Rounds up to a multiple of 4, so 10 bytes take 12; the padding stays zero.
                total += (len + 3) & ~3;
            }
            var result = new byte[total];
            d.Slice(face, 12).CopyTo(result);
            int pos = headerSize;
            for (int i = 0; i < tables.Count; i++)
            {
                var (rec, off, len) = tables[i];
                var outRec = result.AsSpan(12 + 16 * i, 16);
                // Tag and checksum carry over because the table's bytes are unchanged; only its
                // offset moves.
                d.Slice(rec, 8).CopyTo(outRec);
                BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)pos);
                BinaryPrimitives.WriteUInt32BigEndian(outRec[12..], (uint)len);
                d.Slice(off, len).CopyTo(result.AsSpan(pos));
                pos += (len + 3) & ~3;
            }
            return result;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
