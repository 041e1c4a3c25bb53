using System.Text;

namespace Spindle.Platform.Services;

/// <summary>
/// Reads a stream of UTF-8 text line by line with a bound on each line, so a file from outside can be read whole
/// without a line of it taking more than the bound: a longer line is skipped (it is read past, not kept), and a line
/// that is not UTF-8 is not decoded; both come back with their problem in place of their text.
/// </summary>
public static class TextLines
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The lines ("\n" or "\r\n" ends one; a last line without an end counts too), numbered from 1.</summary>
    public static IEnumerable<TextLine> Read(Stream stream, int maxLineBytes)
    {
        var line = new byte[Math.Min(maxLineBytes, 4096)];
        int used = 0, number = 0;
        bool tooLong = false, any = false;
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            int start = 0;
            while (start < n)
            {
                int end = Array.IndexOf(chunk, (byte)'\n', start, n - start);
                int stop = end < 0 ? n : end;
                int count = stop - start;
                any = true;
                if (!tooLong)
                {
                    if (used + count > maxLineBytes) tooLong = true;
                    else
                    {
                        if (used + count > line.Length) Array.Resize(ref line, Math.Min(maxLineBytes, Math.Max(line.Length * 2, used + count)));
                        Array.Copy(chunk, start, line, used, count);
                        used += count;
                    }
                }
                if (end < 0) break;
                yield return Made(++number, line, used, tooLong, maxLineBytes);
                used = 0;
                tooLong = false;
                any = false;
                start = end + 1;
            }
        }
        if (any) yield return Made(++number, line, used, tooLong, maxLineBytes);
    }

    private static TextLine Made(int number, byte[] bytes, int length, bool tooLong, int maxLineBytes)
    {
        if (tooLong) return new TextLine(number, null, $"longer than {maxLineBytes} bytes");
        if (length > 0 && bytes[length - 1] == (byte)'\r') length--;
        try
        {
            return new TextLine(number, Strict.GetString(bytes, 0, length), null);
        }
        catch (DecoderFallbackException e)
        {
            return new TextLine(number, null, $"not UTF-8 text (byte {Math.Max(0, e.Index) + 1} of the line)");
        }
    }
}
