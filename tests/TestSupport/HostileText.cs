using System.Text;
using CsCheck;

namespace Spindle.TestSupport;

/// <summary>
/// Generated hostile inputs for the readers of outside text: a valid sample with invalid UTF-8, lone surrogates
/// (escaped, raw and encoded), NUL, deep nesting, huge numbers, huge runs or a cut put into it; random bytes and
/// texts. The public JSON parser test suite is in <see cref="Corpus"/>.
/// </summary>
public static class HostileText
{
    /// <summary>Pieces put into a valid text.</summary>
    public static readonly string[] Poison =
    [
        "\\ud800", "\\udfaa", "\\udbff\\u0041", "\ud800", "\udc00x", "\u0000", "\\u0000", "\"\\ud800\":1,", "\"k\":\"\\udfff\",",
        new string('[', 70), new string('{', 40) + "\"a\":" , "1e999999", "-1e-999999", "123456789012345678901234567890123456789",
        "\"", "\\", "{", "}", "[", "]", ",", ":", "\uFEFF", "\r\n", "|", "#",
    ];

    /// <summary>A text with one of: a poison piece inserted, a random character inserted, a cut, a huge run, a deep wrap.</summary>
    public static Gen<string> Mutated(params string[] valid) =>
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[0, 5], Gen.Int[0, 1 << 16], Gen.Int[0, Poison.Length - 1], Gen.Char, Gen.Int[1, 300_000])
            .Select(t =>
            {
                var (which, op, at, poison, ch, n) = t;
                var s = valid[which];
                int pos = s.Length == 0 ? 0 : at % (s.Length + 1);
                return op switch
                {
                    0 or 1 => s.Insert(pos, Poison[poison]),
                    2 => s.Insert(pos, ch.ToString()),
                    3 => s[..pos],
                    4 => s.Insert(pos, new string(s.Length == 0 ? '9' : s[Math.Min(pos, s.Length - 1)], n)),
                    _ => new string('[', n % 5000) + s + new string(']', n % 5000),
                };
            });

    /// <summary>Mutated texts, random texts (with NUL and lone surrogates among their characters) and random short ones.</summary>
    public static Gen<string> Texts(params string[] valid) =>
        Gen.Frequency((6, Mutated(valid)), (1, Gen.String[0, 300]), (1, Gen.String[Gen.Char['\0', '\u00ff'], 0, 200]),
            (1, Gen.String[Gen.Char['\ud7f0', '\ue010'], 0, 40]));

    /// <summary>As bytes: mutated texts in UTF-8 with a bad byte or an encoded lone surrogate sometimes put in, and random bytes.</summary>
    public static Gen<byte[]> Bytes(params string[] valid) =>
        Gen.Frequency(
            (4, Gen.Select(Mutated(valid), Gen.Int[0, 3], Gen.Int[0, 1 << 16], Gen.Byte).Select(t =>
            {
                var (text, op, at, b) = t;
                var bytes = Encoding.UTF8.GetBytes(text).ToList();
                int pos = at % (bytes.Count + 1);
                if (op == 1) bytes.Insert(pos, b);
                if (op == 2) bytes.InsertRange(pos, [0xED, 0xA0, 0x80]);
                if (op == 3) bytes.InsertRange(pos, [0xC0, 0xAF]);
                return bytes.ToArray();
            })),
            (1, Gen.Byte.Array[0, 400]));
}
