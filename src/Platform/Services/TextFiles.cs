using System.Text;

namespace Spindle.Platform.Services;

/// <summary>Reading outside text files with a bound on their size and a check that they are UTF-8.</summary>
public static class TextFiles
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; <see cref="IOException"/> naming the problem
    /// for a folder, a pipe or device, a larger file, or a file that cannot be read.
    /// </summary>
    public static byte[] ReadBounded(string path, int maxBytes) => RegularFile.ReadAll(path, maxBytes);

    /// <summary>
    /// The bytes as text (a leading byte order mark dropped). When they are not UTF-8, <paramref name="badByte"/> is the
    /// offset of the first bad byte and the text has replacement characters in its place; otherwise it is -1.
    /// </summary>
    public static string DecodeUtf8(byte[] bytes, out long badByte)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        badByte = -1;
        try
        {
            return Strict.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException e)
        {
            badByte = skip + Math.Max(0, e.Index);
            return Lenient.GetString(bytes, skip, bytes.Length - skip);
        }
    }
}
