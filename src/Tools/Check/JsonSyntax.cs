using System.Text.Json;

namespace Spindle.Tools.Check;

/// <summary>
/// Says in plain words where a JSON text breaks and why: a file cut short, a missing comma or quote, a stray
/// character. Lines and columns count from 1; a column counts characters.
/// </summary>
public static class JsonSyntax
{
    public readonly record struct Mistake(int Line, int Column, string Problem);

    /// <summary>The finding for a text the JSON parser refused.</summary>
    public static CheckFinding Finding(string file, string text, JsonException e) =>
        Find(text) is { } m
            ? new CheckFinding(file, $"line {m.Line}, column {m.Column}", $"not valid JSON: {m.Problem}")
            : new CheckFinding(file, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON");

    private enum Expect { Value, ValueOrClose, NameOrClose, Name, Colon, CommaOrClose, End }

    /// <summary>The first mistake in <paramref name="text"/>, or null when it is well-formed JSON.</summary>
    public static Mistake? Find(string text)
    {
        var scan = new Scanner(text);
        if (text.StartsWith('\uFEFF'))
            return scan.Here("the file starts with a byte order mark (U+FEFF), which JSON does not allow: save it as UTF-8 without one");
        var open = new Stack<(char Bracket, int Line, int Column)>();
        var expect = Expect.Value;
        bool afterComma = false;
        while (true)
        {
            scan.SkipSpace();
            if (scan.AtEnd)
            {
                if (expect == Expect.End) return null;
                if (open.Count == 0 && expect == Expect.Value)
                    return scan.Here(text.Trim().Length == 0 ? "the file is empty: a JSON object was expected" : "no value");
                var (bracket, l, c) = open.Peek();
                var closing = bracket == '{' ? '}' : ']';
                return scan.Here($"the file ends too early: the \"{bracket}\" at line {l}, column {c} is never closed with \"{closing}\"" +
                                 (open.Count > 1 ? $" ({open.Count} brackets are still open)" : "") + "; the file may be cut short");
            }
            char ch = scan.Peek;
            bool commaBefore = afterComma;
            afterComma = false;
            switch (expect)
            {
                case Expect.Value:
                case Expect.ValueOrClose:
                    if (ch == ']' && expect == Expect.ValueOrClose) { scan.Next(); open.Pop(); expect = AfterValue(open); continue; }
                    if (ch == '{' || ch == '[')
                    {
                        open.Push((ch, scan.Line, scan.Column));
                        scan.Next();
                        expect = ch == '{' ? Expect.NameOrClose : Expect.ValueOrClose;
                        continue;
                    }
                    if (ch is ']' or '}' && open.Count > 0 && expect == Expect.Value)
                        return scan.Here(commaBefore
                            ? $"\"{ch}\" right after a comma: a value is missing, or the comma is one too many (JSON allows no trailing comma)"
                            : $"\"{ch}\" right after \":\": the key has no value");
                    if (ReadScalar(scan) is { } bad) return bad;
                    expect = AfterValue(open);
                    continue;
                case Expect.NameOrClose:
                case Expect.Name:
                    if (ch == '}' && expect == Expect.NameOrClose) { scan.Next(); open.Pop(); expect = AfterValue(open); continue; }
                    if (ch == '}')
                        return scan.Here("\"}\" right after a comma: a key is missing, or the comma is one too many (JSON allows no trailing comma)");
                    if (ch != '"')
                        return scan.Here($"expected a key in double quotes, found {Describe(ch)}");
                    if (ReadString(scan) is { } badName) return badName;
                    expect = Expect.Colon;
                    continue;
                case Expect.Colon:
                    if (ch != ':') return scan.Here($"expected \":\" after the key, found {Describe(ch)}");
                    scan.Next();
                    expect = Expect.Value;
                    continue;
                case Expect.CommaOrClose:
                    var (top, _, _) = open.Peek();
                    var close = top == '{' ? '}' : ']';
                    if (ch == ',') { scan.Next(); expect = top == '{' ? Expect.Name : Expect.Value; afterComma = true; continue; }
                    if (ch == close) { scan.Next(); open.Pop(); expect = AfterValue(open); continue; }
                    return scan.Here($"expected \",\" or \"{close}\" after a value, found {Describe(ch)} (is a comma missing?)");
                case Expect.End:
                    return scan.Here($"more text after the end of the JSON value: {Describe(ch)}");
            }
        }
    }

    private static Expect AfterValue(Stack<(char, int, int)> open) => open.Count == 0 ? Expect.End : Expect.CommaOrClose;

    private static Mistake? ReadScalar(Scanner scan)
    {
        char ch = scan.Peek;
        if (ch == '"') return ReadString(scan);
        if (ch == '-' || char.IsAsciiDigit(ch)) return ReadNumber(scan);
        if (ch == '/') return scan.Here("comments are not allowed in JSON");
        if (char.IsAsciiLetter(ch))
        {
            var (line, column) = (scan.Line, scan.Column);
            var word = scan.TakeWhile(char.IsAsciiLetterOrDigit);
            if (word is "true" or "false" or "null") return null;
            return new Mistake(line, column, $"unknown word \"{word}\": text needs double quotes; the words JSON knows are true, false and null");
        }
        if (ch == '\'') return scan.Here("texts need double quotes (\"), not single quotes");
        return scan.Here($"expected a value, found {Describe(ch)}");
    }

    private static Mistake? ReadString(Scanner scan)
    {
        var (line, column) = (scan.Line, scan.Column);
        scan.Next();
        while (!scan.AtEnd)
        {
            char ch = scan.Peek;
            if (ch == '"') { scan.Next(); return null; }
            if (ch == '\n' || ch == '\r')
                return scan.Here($"the text that starts at line {line}, column {column} runs to the end of the line: a closing \" is missing");
            if (ch < ' ') return scan.Here("a control character inside a text (write it as an escape such as \\t)");
            if (ch == '\\')
            {
                scan.Next();
                if (scan.AtEnd) break;
                char esc = scan.Peek;
                if (esc == 'u')
                {
                    scan.Next();
                    for (int i = 0; i < 4; i++)
                    {
                        if (scan.AtEnd || !char.IsAsciiHexDigit(scan.Peek)) return scan.Here("\"\\u\" must be followed by four hexadecimal digits");
                        scan.Next();
                    }
                    continue;
                }
                if ("\"\\/bfnrt".IndexOf(esc) < 0) return scan.Here($"unknown escape \"\\{esc}\" in a text (to write a backslash, write \\\\)");
            }
            scan.Next();
        }
        return scan.Here($"the file ends inside the text that starts at line {line}, column {column}: a closing \" is missing; the file may be cut short");
    }

    private static Mistake? ReadNumber(Scanner scan)
    {
        var (line, column) = (scan.Line, scan.Column);
        var number = scan.TakeWhile(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '+' or '.');
        bool valid = IsJsonNumber(number);
        return valid ? null : new Mistake(line, column, $"\"{number}\" is not a number (write digits with an optional \"-\" and \".\"; no leading zeros)");
    }

    /// <summary>-?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][-+]?[0-9]+)?, the whole text.</summary>
    internal static bool IsJsonNumber(string n)
    {
        int i = 0;
        if (i < n.Length && n[i] == '-') i++;
        if (i >= n.Length || !char.IsAsciiDigit(n[i])) return false;
        if (n[i] == '0') i++;
        else Digits(n, ref i);
        if (i < n.Length && n[i] == '.')
        {
            i++;
            if (Digits(n, ref i) == 0) return false;
        }
        if (i < n.Length && n[i] is 'e' or 'E')
        {
            i++;
            if (i < n.Length && n[i] is '-' or '+') i++;
            if (Digits(n, ref i) == 0) return false;
        }
        return i == n.Length;
    }

    private static int Digits(string n, ref int i)
    {
        int start = i;
        while (i < n.Length && char.IsAsciiDigit(n[i])) i++;
        return i - start;
    }

    private static string Describe(char ch) => ch switch
    {
        '"' => "a double quote",
        _ when char.IsControl(ch) => $"the control character U+{(int)ch:X4}",
        _ => $"\"{ch}\"",
    };

    private sealed class Scanner(string text)
    {
        private int _index;

        public int Line { get; private set; } = 1;
        public int Column { get; private set; } = 1;
        public bool AtEnd => _index >= text.Length;
        public char Peek => text[_index];

        public void Next()
        {
            if (text[_index] == '\n') { Line++; Column = 1; }
            else Column++;
            _index++;
        }

        public void SkipSpace()
        {
            while (!AtEnd && Peek is ' ' or '\t' or '\n' or '\r') Next();
        }

        public string TakeWhile(Func<char, bool> keep)
        {
            int start = _index;
            while (!AtEnd && keep(Peek)) Next();
            return text[start.._index];
        }

        public Mistake Here(string problem) => new(Line, Column, problem);
    }
}
