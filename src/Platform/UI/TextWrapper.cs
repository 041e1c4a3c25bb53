/*
 * Fits text to a width as judged by the caller's measure function. Wrap fills each line greedily
 * with the pieces from SplitWords and falls back to Elements when one piece alone is too wide.
 * Both work on text elements, so a letter stays together with its combining marks.
 */
using System.Globalization;
using System.Text;

namespace Spindle.Platform.UI;

/// <summary>Breaks text into lines: at '\n', then between words to fit a width; a word wider than the width
/// (or text without spaces, such as Chinese) breaks between characters.</summary>
public static class TextWrapper
{
    /// <summary>
    /// The width must be in the unit that measure returns. Empty text gives one empty line, and a
    /// single element wider than the width still gets a line of its own.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            // Empty paragraphs are kept, so "a\n\nb" gives three lines.
            if (raw.Length == 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in SplitWords(raw))
            {
                string candidate = line.ToString() + word;
                // Trailing spaces do not count, so a word fits even if only the space after it
                // would overflow.
                if (measure(candidate.TrimEnd()) <= maxWidth)
                {
                    line.Append(word);
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                }
                // A piece can begin with spaces, as " 文" does in "中 文"; they are dropped at the
                // start of a new line.
                string rest = word.TrimStart();
                if (measure(rest.TrimEnd()) <= maxWidth)
                {
                    line.Append(rest);
                    continue;
                }
                foreach (var ch in Elements(rest))
                {
                    // The last part stays in the builder, so the next word may continue on the
                    // same line.
                    if (line.Length > 0 && measure((line.ToString() + ch).TrimEnd()) > maxWidth)
                    {
                        lines.Add(line.ToString().TrimEnd());
                        line.Clear();
                    }
                    if (line.Length == 0 && ch == " ") continue;
                    line.Append(ch);
                }
            }
            if (line.Length > 0) lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    // Words keep their trailing spaces; CJK characters count as words of their own so they can break anywhere.
    private static IEnumerable<string> SplitWords(string s)
    {
        // For example, "one two中" yields "one ", "two" and "中".
        var word = new StringBuilder();
        foreach (var el in Elements(s))
        {
            bool cjk = IsWide(el);
            if (cjk && word.Length > 0 && word[^1] != ' ')
            {
                yield return word.ToString();
                word.Clear();
            }
            if (el == " " || cjk)
            {
                word.Append(el);
                if (cjk) { yield return word.ToString(); word.Clear(); }
                continue;
            }
            if (word.Length > 0 && word[^1] == ' ')
            {
                yield return word.ToString();
                word.Clear();
            }
            word.Append(el);
        }
        if (word.Length > 0) yield return word.ToString();
    }

    private static IEnumerable<string> Elements(string s)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    private static bool IsWide(string element)
    {
        // Reads a surrogate pair as one code point, which the range from 0x20000 needs.
        int cp = char.ConvertToUtf32(element, 0);
        return cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FA1F;
    }
}
