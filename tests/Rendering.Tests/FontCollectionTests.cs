/*
 * Checks that the first face of a TrueType collection comes out as a standalone font, both from
 * bytes through FontCollection and from disk through FontBytes. FontCollectionTestData builds a
 * tiny collection by hand, which both test classes use whole or cut short. FontBytes is held to
 * the result of ExtractFirst, so the two paths must stay in step. The tests on the installed CJK
 * font return early when there is none to check.
 */
using System.Buffers.Binary;
using Spindle.Platform.UI;

namespace Rendering.Tests;

internal static class FontCollectionTestData
{
    // A collection of one face with two tables, laid out as a font file inside a TrueType collection.
    public static byte[] Collection()
    {
        var tables = new (string Tag, byte[] Data)[] { ("cmap", [1, 2, 3, 4, 5]), ("head", [9, 8, 7, 6, 5, 4, 3, 2]) };
        // The collection header takes 12 bytes plus one 4-byte face offset, so the face starts at
        // 16. Its 12-byte header and two 16-byte records end at 60, where table data begins, and
        // 76 is the total length.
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
            // Offsets count from the start of the whole collection, not from the face, which is
            // why extraction has to rewrite them. Bytes 4 to 7 of the record, the checksum, stay
            // zero.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)data);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(bytes, data);
            // Steps by 8 so the 5-byte table is padded and the next starts on a 4-byte boundary,
            // at 68; the record keeps the unpadded length 5.
            data += 8;
        }
        return bytes;
    }
}

public class FontCollectionTests
{
    private static byte[] Collection() => FontCollectionTestData.Collection();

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
            // In a standalone font the directory directly follows the 12-byte header. The data is
            // found through the rewritten offsets, so the test does not fix where the tables go.
            var rec = ttf.AsSpan(12 + 16 * i);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.Equal(0, off % 4);
            Assert.Equal(expected[i], ttf.AsSpan(off, len).ToArray());
        }
    }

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
        // With no font, or one that is not a collection, the test passes without checking
        // anything.
        if (path is null || !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return;
        var ttf = FontCollection.ExtractFirst(File.ReadAllBytes(path));
        Assert.NotNull(ttf);
        Assert.True(ttf!.Length > 1_000_000);
    }
}

public sealed class FontBytesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it with the files written there.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("spindle-font-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".ttc");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_collection_read_from_its_file_is_the_face_extracted_from_its_bytes()
    {
        var bytes = FontCollectionTestData.Collection();
        using var read = FontBytes.Read(Write(bytes));
        Assert.NotNull(read);
        Assert.Equal(FontCollection.ExtractFirst(bytes), read!.Span.ToArray());
    }

    [Fact]
    public void A_plain_font_file_is_read_as_it_stands_and_a_cut_collection_not_at_all()
    {
        var plain = new byte[300];
        new Random(3).NextBytes(plain);
        plain[0] = 0; // not "ttcf"
        // Write names every file .ttc, so this plain font shows that the content, not the
        // extension, decides whether a face is extracted.
        using (var read = FontBytes.Read(Write(plain))) Assert.Equal(plain, read!.Span.ToArray());
        // The same cuts as in Truncated_collections_give_null: inside the header, the directory
        // and the table data.
        foreach (int cut in new[] { 10, 40, 70 })
            Assert.Null(FontBytes.Read(Write(FontCollectionTestData.Collection()[..cut])));
        Assert.Null(FontBytes.Read(Path.Combine(_folder, "missing.ttf")));
    }

    [Fact]
    public void The_system_cjk_font_reads_as_its_first_face_when_installed()
    {
        var path = FontLibrary.FindCjkFont();
        if (path is null) return;
        using var read = FontBytes.Read(path);
        Assert.NotNull(read);
        var expected = path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
            ? FontCollection.ExtractFirst(File.ReadAllBytes(path))
            : File.ReadAllBytes(path);
        Assert.True(read!.Span.SequenceEqual(expected));
    }
}
