/*
 * Checks that FontCollection turns the first face of a TrueType collection into a font file of its
 * own. Collection builds a tiny collection in memory, which one test extracts and reads back table
 * by table and another cuts short at several places. The last test tries a real installed font.
 */
using System.Buffers.Binary;
using Spindle.Platform.UI;

namespace Rendering.Tests;

public class FontCollectionTests
{
    // A collection of one face with two tables, laid out as a font file inside a TrueType collection.
    private static byte[] Collection()
    {
        var tables = new (string Tag, byte[] Data)[] { ("cmap", [1, 2, 3, 4, 5]), ("head", [9, 8, 7, 6, 5, 4, 3, 2]) };
        // The collection header takes 16 bytes: 12 fixed and one face offset. The face adds a
        // 12-byte header and two 16-byte records, so table data starts at 60 and the whole is 76
        // bytes long.
        int face = 16, dir = face + 12 + 16 * tables.Length;
        var bytes = new byte[dir + 16];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12), (uint)face);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(face), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(face + 4), (ushort)tables.Length);
        int data = dir;
        for (int i = 0; i < tables.Length; i++)
        {
            var rec = bytes.AsSpan(face + 12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(rec);
            // Offsets count from the start of the collection, not of the face, so extraction has
            // to rewrite them. The checksum field before this one stays zero.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)data);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(bytes, data);
            // Each table gets an 8-byte slot, so the 5-byte one is padded and the next still
            // starts on a multiple of 4.
            data += 8;
        }
        return bytes;
    }

    [Fact]
    public void First_face_becomes_a_font_file_with_its_tables_moved()
    {
        var ttc = Collection();
        Assert.True(FontCollection.IsCollection(ttc));
        var ttf = FontCollection.ExtractFirst(ttc)!;
        Assert.False(FontCollection.IsCollection(ttf));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4)));
        byte[][] expected = [[1, 2, 3, 4, 5], [9, 8, 7, 6, 5, 4, 3, 2]];
        for (int i = 0; i < 2; i++)
        {
            // The extracted font starts at 0, so its records follow directly after the 12-byte
            // header.
            var rec = ttf.AsSpan(12 + 16 * i);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.Equal(0, off % 4);
            Assert.Equal(expected[i], ttf.AsSpan(off, len).ToArray());
        }
    }

    /// <summary>
    /// The header ends at 16, the directory at 60 and the data at 76, so each length stops inside a
    /// different region.
    /// </summary>
    [Theory]
    [InlineData(10)]    // cut inside the header
    [InlineData(40)]    // cut inside the table directory
    [InlineData(70)]    // cut inside the table data
    public void Truncated_collections_give_null(int length)
    {
        Assert.Null(FontCollection.ExtractFirst(Collection()[..length]));
    }

    [Fact]
    public void The_system_cjk_font_extracts_when_installed()
    {
        var path = FontLibrary.FindCjkFont();
        // Passes without checking anything where no such font is installed or it is not a
        // collection.
        if (path is null || !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return;
        var ttf = FontCollection.ExtractFirst(File.ReadAllBytes(path));
        Assert.NotNull(ttf);
        Assert.True(ttf!.Length > 1_000_000);
    }
}
