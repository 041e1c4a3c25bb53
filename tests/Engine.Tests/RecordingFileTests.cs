/*
 * Checks the text format of input recordings by writing frames with RecordingWriter and parsing
 * the bytes back with RecordingReader. Write builds a whole finished file in memory; the
 * round-trip tests compare what comes back, while the refusal tests edit that text and parse the
 * damaged result. A file ends in a SHA-256 line over everything before it, so an edit meant to
 * reach the line checks has to go through Resummed first, or the checksum would refuse it. Other
 * tests hold the writer to no allocation per frame and the reader to memory that does not grow
 * with the claimed frame count.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using CsCheck;
using Spindle.Platform.Input;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Engine.Tests;

public class RecordingFileTests
{
    private static readonly Vector2 Screen = new(540, 960);

    private static InputSample Idle(Vector2 at, bool held = false) => new(false, held, false, at, 0f, 0f, 0);

    /// <summary>
    /// Frames go in first, then whatever the callback adds, then Finish, which must return true.
    /// The bytes are copied out before the writer is disposed at the end of the method, so they
    /// hold only what Finish has already put in the stream.
    /// </summary>
    private static byte[] Write(bool fixedStep, IEnumerable<RecordedFrame> frames, Action<RecordingWriter>? more = null)
    {
        var stream = new MemoryStream();
        using var writer = new RecordingWriter(stream, """{"seed":5}""", fixedStep);
        foreach (var f in frames) writer.Frame(f);
        more?.Invoke(writer);
        Assert.True(writer.Finish("max_levels", "summary: scene=2 frames=9"));
        return stream.ToArray();
    }

    /// <summary>
    /// 0f gives 0 and -0f gives int.MinValue, though the two floats compare equal.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    // float equality would take -0 for 0 and miss a NaN: a replay must see the very same bits
    private static void SameBits(RecordedFrame expected, RecordedFrame actual, int frame)
    {
        var (e, a) = (expected.Input, actual.Input);
        Assert.True((e.Pressed, e.Held, e.Released, e.Keys, e.Unfocused) == (a.Pressed, a.Held, a.Released, a.Keys, a.Unfocused), $"frame {frame}: {e} / {a}");
        float[] want = [expected.Seconds, expected.Screen.X, expected.Screen.Y, e.Position.X, e.Position.Y, e.MouseX, e.MouseY];
        float[] got = [actual.Seconds, actual.Screen.X, actual.Screen.Y, a.Position.X, a.Position.Y, a.MouseX, a.MouseY];
        Assert.True(want.Select(Bits).SequenceEqual(got.Select(Bits)), $"frame {frame}: {string.Join(' ', want)} / {string.Join(' ', got)}");
    }

    /// <summary>
    /// Frames 0 and 1 are equal, frames 2 to 5 each change something, 6 to 205 are the quiet run
    /// and 206 is a new press. The values are ones a text format could easily lose: -0, NaN,
    /// float.MaxValue, all keys at once, and time steps of 0 and 0.1, the two ends of the range the
    /// reader accepts.
    /// </summary>
    [Fact]
    public void Frames_read_back_bit_for_bit_and_quiet_frames_take_no_line()
    {
        var all = InputSample.AllKeys.Aggregate(0u, (m, k) => m | InputSample.Bit(k));
        var p = new Vector2(270.1f, 480f);
        RecordedFrame[] frames =
        [
            new(Idle(default), 1f / 60f, Screen),
            new(Idle(default), 1f / 60f, Screen),
            new(new InputSample(true, true, false, p, 0f, -0f, InputSample.Bit(InputKey.F2)), 0.1f, Screen),
            new(new InputSample(false, true, false, p + new Vector2(1e-7f, 0), 0.33333334f, -0f, 0), 0.016654747f, Screen),
            new(new InputSample(false, true, false, new Vector2(float.MaxValue, -3.5f), float.NaN, 2f, 0), 0.016654747f, new Vector2(800, 600)),
            new(new InputSample(false, false, true, new Vector2(float.MaxValue, -3.5f), 0f, 0f, all, Unfocused: true), 0f, new Vector2(800, 600)),
            .. Enumerable.Repeat(new RecordedFrame(Idle(new Vector2(float.MaxValue, -3.5f)) with { Unfocused = true }, 0f, new Vector2(800, 600)), 200),
            new(new InputSample(true, true, true, default, 0f, 0f, InputSample.Bit(InputKey.Escape)), 0f, new Vector2(800, 600)),
        ];
        var bytes = Write(fixedStep: false, frames, w => w.Note(3, "scene Menu with spaces"));

        var read = RecordingReader.Parse(bytes);
        Assert.Equal(frames.Length, read.FrameCount);
        for (int i = 0; i < frames.Length; i++) SameBits(frames[i], read.Frame(i), i);
        Assert.Equal(("""{"seed":5}""", false, "max_levels", "summary: scene=2 frames=9"), (read.Header, read.FixedStep, read.EndReason, read.Summary));
        Assert.Equal([new RecordingNote(3, "scene Menu with spaces")], read.Notes);
        // the 200 quiet frames and the repeated first one write nothing
        var frameLines = Encoding.UTF8.GetString(bytes).Split('\n').Count(l => l.Length > 0 && char.IsDigit(l[0]));
        // A frame line starts with its frame number, the others with a letter or a brace. Frames
        // 0, 2, 3, 4, 5 and 206 have one. Frame 6 has none although Released and the keys fall
        // away after frame 5, so those last a single frame, while position, screen, time step and
        // focus carry over until a line changes them.
        Assert.Equal(6, frameLines);
    }

    /// <summary>
    /// A frame line puts "t" before its time step, so the text must not contain that mark here. The
    /// reader supplies the step itself and has to give exactly 1f / 60f, compared without
    /// tolerance.
    /// </summary>
    [Fact]
    public void A_fixed_step_recording_keeps_no_time_steps_and_replays_a_sixtieth()
    {
        var frames = Enumerable.Range(0, 5).Select(i => new RecordedFrame(Idle(new Vector2(i, 0)), 1f / 60f, Screen)).ToArray();
        var read = RecordingReader.Parse(Write(fixedStep: true, frames));
        Assert.True(read.FixedStep);
        Assert.DoesNotContain(" t ", Encoding.UTF8.GetString(Write(fixedStep: true, frames)));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1f / 60f, read.FrameSeconds(i)));
        Assert.Equal(new Vector2(4, 0), read.Frame(4).Input.Position);
    }

    [Fact]
    public void A_steady_frame_costs_no_allocation()
    {
        using var writer = new RecordingWriter(Stream.Null, "{}", fixedStep: false);
        var drag = new InputSample(false, true, false, new Vector2(100, 480), 1.5f, -0f, 0);
        // These 100 frames keep one-time costs, such as compiling the methods, out of the
        // measurement. They set no keys, so the first frame with keys falls inside it and must not
        // allocate either.
        for (int i = 0; i < 100; i++) writer.Frame(new RecordedFrame(drag with { Position = new Vector2(100 + i, 480) }, 0.016f + i * 1e-6f, Screen));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The position changes with every i, so no frame is quiet; keys cycle through 0, 1 and 2
        // and the step through seven values. A single allocation on this thread in the 20,000
        // frames makes the difference non-zero.
        for (int i = 0; i < 20_000; i++)
            writer.Frame(new RecordedFrame(drag with { Position = new Vector2(100 + i % 300, 480), Keys = (uint)(i % 3) }, 0.016f + i % 7 * 1e-6f, Screen));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A file with its checksum line made to match, so the reader gets past it.</summary>
    private static byte[] Resummed(string text)
    {
        // Cuts at the last "sha256 ", so the old sum is dropped and the new one covers every byte
        // before its own line. The text must contain that mark: without it LastIndexOf gives -1
        // and the range throws.
        var body = text[..(text.LastIndexOf("sha256 ", StringComparison.Ordinal))];
        var bytes = Encoding.UTF8.GetBytes(body);
        return [.. bytes, .. Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\n")];
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "cut", "damaged: it is cut short (no checksum at its end)" },
        { "flipped", "damaged: its checksum does not match its content" },
        { "next version", $"recorded in format version {RecordingFormat.Version + 1}; this spindle plays version {RecordingFormat.Version} only" },
        { "no version", "damaged: its first line names no format version" },
        { "other file", "not a spindle recording" },
        { "empty", "not a spindle recording" },
        { "unknown item", "damaged: line 6: unknown item \"q\"" },
        { "frames out of order", "damaged: line 6: \"0\" is not a frame after 1 and before 3" },
        { "frame past the end", "damaged: line 5: \"7\" is not a frame after 0 and before 3" },
        { "no end", "damaged: line 6: expected \"end ...\"" },
        { "a count past the bound", "damaged: line 7: it claims 2000000000 frames; a recording holds at most 50000000" },
        { "a list of keys", "damaged: line 6: unknown key \"Escape,P\"" },
        { "a key by number", "damaged: line 6: unknown key \"3\"" },
        { "a key in other case", "damaged: line 6: unknown key \"escape\"" },
        { "a time step of no number", "damaged: line 6: \"NaN\" is not a time step from 0 to 0.1" },
        { "a long time step", "damaged: line 6: \"2\" is not a time step from 0 to 0.1" },
        { "a screen of negative size", "damaged: line 6: \"-1\" is not a screen side from 0 to 65536" },
        { "a note past the end", "damaged: line 7: the note names no frame of the recording" },
        { "a control character", "damaged: line 6: unknown item \"\\u001b[2J\"" },
    };

    [Fact]
    public void Generated_recordings_with_their_checksum_made_to_match_read_or_are_refused_in_one_sentence()
    {
        var frames = Enumerable.Range(0, 4).Select(i => new RecordedFrame(Idle(new Vector2(i, i)) with { Pressed = i == 2, Keys = i == 3 ? 1u : 0 }, 0.0166f + i * 1e-4f, Screen));
        var valid = Encoding.UTF8.GetString(Write(fixedStep: false, frames, w => w.Note(2, "scene 1")));
        // A text must either parse into frames with legal steps or raise a RecordingException with
        // a short message free of control characters. Anything else gets past the exception filter
        // and fails the sample.
        HostileText.Texts(valid).Sample(text =>
        {
            int sum = text.LastIndexOf("sha256 ", StringComparison.Ordinal);
            // Resummed cannot cut a text that lost its checksum mark, so that one goes in as it
            // is. The rest get a matching sum, which brings them past the checksum to the line
            // parser.
            var bytes = sum < 0 ? Encoding.UTF8.GetBytes(text) : Resummed(text);
            try
            {
                var read = RecordingReader.Parse(bytes);
                for (int i = 0; i < read.FrameCount; i++)
                {
                    var f = read.Frame(i);
                    // Written as a negated range so that NaN is caught too: both comparisons are
                    // false for it, and a test for "below 0 or above the maximum" would let it
                    // through.
                    if (!(f.Seconds >= 0 && f.Seconds <= RecordingFormat.MaxStepSeconds)) throw new Exception($"frame {i}: step {f.Seconds}");
                }
            }
            catch (RecordingException e) when (e.Message.Length < 200 && ControlCharacters.IsPlain(e.Message)) { }
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void A_long_quiet_recording_holds_only_its_lines_whatever_count_it_claims()
    {
        var text = Encoding.UTF8.GetString(Write(fixedStep: true, [new RecordedFrame(Idle(new Vector2(3, 4)) with { Pressed = true }, 1f / 60f, Screen)]));
        // The file keeps its one frame line; only the count on the end line is raised, to the
        // largest the reader accepts.
        var bytes = Resummed(text.Replace("end 1 max_levels\n", $"end {RecordingFormat.MaxFrames} max_levels\n"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var read = RecordingReader.Parse(bytes);
        // 1 << 20 is 1 MiB. For 50,000,000 frames even one byte each would come to about 48 MiB,
        // so a reader that expands the frames cannot pass.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);

        Assert.Equal(RecordingFormat.MaxFrames, read.FrameCount);
        Assert.True(read.Frame(0).Input.Pressed);
        // the frames after the last line carry its state without its press
        var last = read.Frame(RecordingFormat.MaxFrames - 1);
        Assert.Equal((new Vector2(3, 4), false, Screen), (last.Input.Position, last.Input.Pressed, last.Screen));
        // Indexes run from 0 to FrameCount - 1, so the count itself is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => read.Frame(RecordingFormat.MaxFrames));
    }

    private static readonly string Magic = $"spindle-replay {RecordingFormat.Version}";

    [Theory]
    [MemberData(nameof(Refused))]
    public void Another_version_or_a_damaged_file_is_refused_in_one_sentence(string kind, string message)
    {
        var frames = Enumerable.Range(0, 3).Select(i => new RecordedFrame(Idle(new Vector2(i, i)), 1f / 60f, Screen));
        var good = Write(fixedStep: false, frames);
        var text = Encoding.UTF8.GetString(good);
        // The version cases leave the old checksum in place, which no longer matches, and still
        // expect a message about the first line, so the reader has to judge that line before the
        // checksum. Cases aimed at a later line pass through Resummed.
        byte[] bytes = kind switch
        {
            "cut" => good[..(good.Length / 2)],
            "flipped" => [.. good[..40], (byte)(good[40] ^ 1), .. good[41..]],
            "next version" => Encoding.UTF8.GetBytes(text.Replace(Magic + "\n", $"spindle-replay {RecordingFormat.Version + 1}\n")),
            "no version" => Encoding.UTF8.GetBytes(text.Replace(Magic + "\n", "spindle-replay one\n")),
            "other file" => "{\"version\":1,\"entries\":{}}\n"u8.ToArray(),
            "empty" => [],
            "unknown item" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 p 2 2 q\n")),
            "frames out of order" => Resummed(text.Replace("\n2 p 2 2\n", "\n0 p 2 2\n")),
            "frame past the end" => Resummed(text.Replace("\n1 p 1 1\n", "\n7 p 1 1\n")),
            "no end" => Resummed(text.Replace("end 3 max_levels\n", "")),
            "a count past the bound" => Resummed(text.Replace("end 3 max_levels\n", "end 2000000000 max_levels\n")),
            "a list of keys" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 p 2 2 k Escape,P\n")),
            "a key by number" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 p 2 2 k 3\n")),
            "a key in other case" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 p 2 2 k escape\n")),
            "a time step of no number" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 t NaN p 2 2\n")),
            "a long time step" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 t 2 p 2 2\n")),
            "a screen of negative size" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 s -1 5\n")),
            "a note past the end" => Resummed(text.Replace("\nend 3", "\nnote 4 scene 1\nend 3")),
            "a control character" => Resummed(text.Replace("\n2 p 2 2\n", "\n2 \u001b[2J\n")),
            _ => throw new ArgumentException(kind),
        };
        // Replace returns the text unchanged when its pattern is missing, and Resummed would then
        // rebuild the good file byte for byte. This check reports such a case as a stale pattern
        // and not as a reader that accepts damage.
        Assert.NotEqual(good, bytes);
        var e = Assert.Throws<RecordingException>(() => RecordingReader.Parse(bytes));
        Assert.Equal(message, e.Message);
    }
}
