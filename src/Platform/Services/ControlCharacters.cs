using System.Buffers;
using System.Globalization;
using System.Text;

namespace Spindle.Platform.Services;

/// <summary>
/// The one rule for control characters in the texts the app writes (log lines, exports, reports): a line break
/// ("\r\n", "\n" or "\r") becomes the two characters "\n", a tab "\t", and every other control character (C0, DEL,
/// C1) and the line and paragraph separators "\u" and four hex digits, so a text from outside can neither split a line
/// nor put a NUL, an escape sequence or a carriage return into a file or a terminal. Self-contained, so the
/// configuration server compiles it too.
/// </summary>
#if PLATFORM_SOURCE_LINKED
internal
#else
public
#endif
static class ControlCharacters
{
    private static readonly SearchValues<char> Escaped = SearchValues.Create(Table());

    /// <summary>Whether <paramref name="c"/> is written escaped.</summary>
    public static bool IsEscaped(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029';

    /// <summary>Whether the text holds nothing to escape.</summary>
    public static bool IsPlain(ReadOnlySpan<char> text) => text.IndexOfAny(Escaped) < 0;

    /// <summary>The text with its control characters escaped (the same instance when it holds none).</summary>
    public static string Escape(string text)
    {
        if (IsPlain(text)) return text;
        var b = new StringBuilder(text.Length + 16);
        Escape(text, part => b.Append(part));
        return b.ToString();
    }

    /// <summary>Hands the escaped text to <paramref name="append"/> in pieces, without making a string of it.</summary>
    public static void Escape(ReadOnlySpan<char> text, SpanAppend append)
    {
        Span<char> code = stackalloc char[6];
        while (true)
        {
            int at = text.IndexOfAny(Escaped);
            if (at < 0)
            {
                append(text);
                return;
            }
            append(text[..at]);
            char c = text[at];
            int skip = 1;
            switch (c)
            {
                case '\r' or '\n':
                    append("\\n");
                    if (c == '\r' && at + 1 < text.Length && text[at + 1] == '\n') skip = 2;
                    break;
                case '\t':
                    append("\\t");
                    break;
                default:
                    code[0] = '\\';
                    code[1] = 'u';
                    ((int)c).TryFormat(code[2..], out _, "x4", CultureInfo.InvariantCulture);
                    append(code);
                    break;
            }
            text = text[(at + skip)..];
        }
    }

    public delegate void SpanAppend(ReadOnlySpan<char> part);

    private static string Table()
    {
        var chars = new StringBuilder();
        for (int c = 0; c <= 0xffff; c++)
            if (IsEscaped((char)c)) chars.Append((char)c);
        return chars.ToString();
    }
}
