/*
 * Turns the bytes of a recording file into a Recording, or throws a RecordingException whose
 * message says why it cannot be played. ReadFile loads the bytes and hands them to Parse, which
 * checks the magic, the version and the checksum in that order before it decodes the text and
 * gives its lines to a Parser. The Parser reads the header and step lines, then jumps to the end
 * line for the frame count, and only then walks the frame and note lines between them. Each frame
 * line is applied on top of the state carried from the line before, so the stored frames are
 * complete states and not differences.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Spindle.Platform.Services;

namespace Spindle.Platform.Input.Recording;

/// <summary>Reads a recording back (see <see cref="RecordingFormat"/>), refusing one of another version or a damaged one.</summary>
public static class RecordingReader
{
    /// <summary>
    /// Throws on invalid UTF-8 where the default decoder would quietly substitute replacement
    /// characters; Parse turns that exception into a RecordingException.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // exactly the names the writer writes: no numbers, no "A,B" flag lists, no other case
    private static readonly Dictionary<string, InputKey> KeysByName =
        InputSample.AllKeys.ToDictionary(k => k.ToString(), k => k, StringComparer.Ordinal);

    /// <summary>The recording in the file; <see cref="RecordingException"/> with one plain sentence when it cannot be played.</summary>
    public static Recording ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = TextFiles.ReadBounded(path, RecordingFormat.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or directory gets its own short message; other I/O and access
            // failures pass on the system's text. Exceptions of other types are not translated and
            // reach the caller as they are.
            throw new RecordingException(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : "cannot be read: " + e.Message);
        }
        return Parse(bytes);
    }

    public static Recording Parse(ReadOnlySpan<byte> bytes)
    {
        var magic = Encoding.ASCII.GetBytes(RecordingFormat.Magic + " ");
        if (!bytes.StartsWith(magic)) throw new RecordingException("not a spindle recording");
        int firstEnd = bytes.IndexOf((byte)'\n');
        // Without a newline, everything after the magic is taken as the version. The magic holds
        // no newline, so firstEnd cannot fall inside it.
        var versionText = Encoding.ASCII.GetString(firstEnd < 0 ? bytes[magic.Length..] : bytes[magic.Length..firstEnd]).Trim();
        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new RecordingException("damaged: its first line names no format version");
        // Checked before the checksum and the layout, so a file of another version is reported as
        // such and not as damaged.
        if (version != RecordingFormat.Version)
            throw new RecordingException($"recorded in format version {version}; this spindle plays version {RecordingFormat.Version} only");

        int sumStart = SumLineStart(bytes);
        // Skips the 7 characters of "sha256 " and drops the final newline, leaving the 64 hex
        // digits that SumLineStart made sure of by length. The comparison below is ordinal against
        // lower-case hex, so upper-case digits do not match.
        var expected = Encoding.ASCII.GetString(bytes[(sumStart + "sha256 ".Length)..^1]);
        if (!Convert.ToHexStringLower(SHA256.HashData(bytes[..sumStart])).Equals(expected, StringComparison.Ordinal))
            throw new RecordingException("damaged: its checksum does not match its content");

        string text;
        try { text = Strict.GetString(bytes[..sumStart]); }
        catch (DecoderFallbackException) { throw new RecordingException("damaged: not UTF-8 text"); }
        // The text still ends with the newline before the checksum line, so Split yields an empty
        // last element, which Run expects.
        return new Parser(text.Split('\n')).Run();
    }

    /// <summary>Where the last line, "sha256 HEX", begins.</summary>
    private static int SumLineStart(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0 || bytes[^1] != (byte)'\n') throw new RecordingException("damaged: it is cut short (no checksum at its end)");
        // The final newline is left out of the search, so this finds the one before the last line.
        // With no earlier newline, LastIndexOf gives -1 and the start becomes 0.
        int start = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        var last = bytes[start..^1];
        if (!last.StartsWith("sha256 "u8) || last.Length != "sha256 ".Length + 64)
            throw new RecordingException("damaged: it is cut short (no checksum at its end)");
        return start;
    }

    private sealed class Parser(string[] lines)
    {
        /// <summary>
        /// Counts from 0 and is read by the helpers when they build an error, so Run must set it
        /// before it calls one for another line.
        /// </summary>
        private int _line; // index of the line being read

        public Recording Run()
        {
            // lines: magic, header, step, frames..., end, summary, "" (after the last newline)
            if (lines.Length < 6 || lines[^1].Length != 0) throw Bad(lines.Length, "the file ends too early");
            _line = 1;
            string header = Prefixed(lines[1], "header ");
            _line = 2;
            bool fixedStep = Prefixed(lines[2], "step ") switch
            {
                "fixed" => true,
                "timed" => false,
                var other => throw Bad(_line, $"unknown step \"{Shown(other)}\""),
            };
            // The end line is read ahead of the frames because its count bounds their indexes. In
            // a file with one frame line there are 7 elements: the frame at 3, the end at 4, the
            // summary at 5 and the empty one at 6.
            _line = lines.Length - 3;
            var end = Prefixed(lines[_line], "end ");
            int space = end.IndexOf(' ');
            // NumberStyles.None refuses signs and blanks, so the count cannot be negative. Parsing
            // as long lets a count too big for an int reach the limit check below, after which the
            // cast to int cannot overflow.
            if (space <= 0 || !long.TryParse(end.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out long claimed))
                throw Bad(_line, "the end line names no frame count");
            if (claimed > RecordingFormat.MaxFrames)
                throw Bad(_line, $"it claims {claimed} frames; a recording holds at most {RecordingFormat.MaxFrames}");
            int count = (int)claimed;
            string reason = end[(space + 1)..];
            string summary = lines[^2];

            // only the frames with a line are kept: the count claimed allocates nothing
            var at = new List<int>();
            var changed = new List<RecordedFrame>();
            // The same starting state Recording.Frame uses for frames before the first stored one,
            // so both agree on what a first line leaves unsaid.
            var state = Recording.Before(fixedStep);
            // Lowest index the next frame line may have. It keeps the indexes strictly rising,
            // which the binary search in Recording.Frame depends on.
            int next = 0;
            var notes = new List<RecordingNote>();
            for (_line = 3; _line < lines.Length - 3; _line++)
            {
                if (lines[_line].StartsWith("note ", StringComparison.Ordinal))
                {
                    notes.Add(Note(lines[_line], count));
                    continue;
                }
                var tokens = lines[_line].Split(' ');
                // After a line for frame 57, next is 58, so a second line for 57 is refused, as is
                // any index equal to the count.
                if (!int.TryParse(tokens[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index < next || index >= count)
                    throw Bad(_line, $"\"{Shown(tokens[0])}\" is not a frame after {next - 1} and before {count}");
                // Carrying drops presses, releases and keys first. With "10 p 5 5 h 1 d" followed
                // by "12 h 0 u", frame 12 is still at (5, 5) and is released but not pressed.
                state = Apply(Recording.Carried(state), tokens, fixedStep);
                at.Add(index);
                changed.Add(state);
                next = index + 1;
            }
            return new Recording(header, fixedStep, count, at.ToArray(), changed.ToArray(), reason, summary, notes);
        }

        private RecordingNote Note(string line, int frames)
        {
            var rest = line["note ".Length..];
            int space = rest.IndexOf(' ');
            // A note's number is how many frames had run, so it may equal the frame count, unlike
            // a frame index. The order of notes is not checked here.
            if (space <= 0 || !long.TryParse(rest.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame > frames)
                throw Bad(_line, "the note names no frame of the recording");
            return new RecordingNote(frame, rest[(space + 1)..]);
        }

        /// <summary>
        /// Applies one line's tokens to the carried state, starting after the index in tokens[0].
        /// Each case moves i past its values, so the loop lands on the next letter. If an item is
        /// repeated, the later value wins; a line with only an index leaves the carried state as it
        /// is.
        /// </summary>
        private RecordedFrame Apply(RecordedFrame f, string[] tokens, bool fixedStep)
        {
            var input = f.Input;
            for (int i = 1; i < tokens.Length; i++)
            {
                switch (tokens[i])
                {
                    // In a fixed-step recording the guard fails and "t" ends up in the default
                    // case, as an unknown item.
                    case "t" when !fixedStep: f = f with { Seconds = Within(tokens, ++i, 0, RecordingFormat.MaxStepSeconds, "a time step") }; break;
                    case "s":
                        // Arguments are evaluated left to right, so the first ++i reads the width
                        // and the second the height; the pointer position relies on the same
                        // order.
                        f = f with
                        {
                            Screen = new Vector2(Within(tokens, ++i, 0, RecordingFormat.MaxScreenSide, "a screen side"),
                                Within(tokens, ++i, 0, RecordingFormat.MaxScreenSide, "a screen side")),
                        };
                        break;
                    case "p": input = input with { Position = new Vector2(Float(tokens, ++i), Float(tokens, ++i)) }; break;
                    case "h":
                        input = input with
                        {
                            Held = Word(tokens, ++i) switch { "1" => true, "0" => false, var w => throw Bad(_line, $"\"h {Shown(w)}\" is neither 1 nor 0") },
                        };
                        break;
                    case "f":
                        // The file stores having the focus while the sample stores lacking it, so
                        // the values are swapped: "f 1" gives Unfocused = false.
                        input = input with
                        {
                            Unfocused = Word(tokens, ++i) switch { "1" => false, "0" => true, var w => throw Bad(_line, $"\"f {Shown(w)}\" is neither 1 nor 0") },
                        };
                        break;
                    case "d": input = input with { Pressed = true }; break;
                    case "u": input = input with { Released = true }; break;
                    case "x": input = input with { MouseX = Float(tokens, ++i) }; break;
                    case "y": input = input with { MouseY = Float(tokens, ++i) }; break;
                    case "k":
                        var name = Word(tokens, ++i);
                        if (!KeysByName.TryGetValue(name, out var key)) throw Bad(_line, $"unknown key \"{Shown(name)}\"");
                        // Keys are OR-ed together, so several "k" items on one line all count for
                        // that frame.
                        input = input with { Keys = input.Keys | InputSample.Bit(key) };
                        break;
                    default: throw Bad(_line, $"unknown item \"{Shown(tokens[i])}\"");
                }
            }
            return f with { Input = input };
        }

        /// <summary>
        /// Refuses a value that is missing at the end of the line or empty because of a doubled
        /// space. The message names the token before it: for "s 540" that is "540", since the
        /// height is what is lacking.
        /// </summary>
        private string Word(string[] tokens, int i) => i < tokens.Length && tokens[i].Length > 0 ? tokens[i] : throw Bad(_line, $"\"{Shown(tokens[i - 1])}\" lacks its value");

        private float Float(string[] tokens, int i) =>
            float.TryParse(Word(tokens, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(_line, $"\"{Shown(tokens[i])}\" is not a number");

        private float Within(string[] tokens, int i, float min, float max, string what)
        {
            float v = Float(tokens, i);
            // NaN fails both comparisons, so it is refused along with values outside the range;
            // both bounds are themselves allowed.
            return v >= min && v <= max ? v : throw Bad(_line, $"\"{Shown(tokens[i])}\" is not {what} from {min} to {max}");
        }

        private string Prefixed(string line, string prefix) =>
            line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : throw Bad(_line, $"expected \"{prefix.Trim()} ...\"");

        private static RecordingException Bad(int line, string problem) => new($"damaged: line {line + 1}: {problem}");

        /// <summary>A token as a message shows it: cut to a readable length, its control characters escaped.</summary>
        private static string Shown(string token) => ControlCharacters.Escape(token.Length > 40 ? token[..40] + "..." : token);
    }
}
