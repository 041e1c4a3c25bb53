using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Spindle.Platform.Services;

namespace Spindle.Platform.Input.Recording;

/// <summary>
/// Writes a recording (see <see cref="RecordingFormat"/>): the header at once, then one line per frame that changed
/// something, then the end, the summary and the checksum at <see cref="Finish"/>. A frame costs no allocation: lines
/// are formatted into a buffer that goes to the stream (and the checksum) when it fills. A failed write does not
/// disturb the run: the writer stops and keeps the <see cref="Problem"/>.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private const int BufferBytes = 64 * 1024;
    // longest frame line: the index, t, s, p, h, f, d, u, x, y and every key (floats take at most 15 bytes)
    private const int MaxLineBytes = 512;

    private static readonly byte[][] KeyNames = InputSample.AllKeys.Select(k => Encoding.ASCII.GetBytes(k.ToString())).ToArray();

    private readonly Stream _stream;
    private readonly bool _fixedStep;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] _buffer = new byte[BufferBytes];
    private int _used;
    private RecordedFrame _last;
    private bool _finished;

    /// <param name="header">The app's description of the run, on one line (JSON).</param>
    /// <param name="fixedStep">Every frame is 1/60 s (a headless run): no time steps are written.</param>
    public RecordingWriter(Stream stream, string header, bool fixedStep)
    {
        _stream = stream;
        _fixedStep = fixedStep;
        if (fixedStep) _last = new RecordedFrame(default, RecordingFormat.FixedStepSeconds, default);
        Text($"{RecordingFormat.Magic} {RecordingFormat.Version.ToString(CultureInfo.InvariantCulture)}\n");
        Text("header " + OneLine(header) + "\n");
        Text(fixedStep ? "step fixed\n" : "step timed\n");
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Why writing stopped (the file is then incomplete), or null.</summary>
    public string? Problem { get; private set; }

    public void Frame(in RecordedFrame frame)
    {
        if (_finished || Problem is not null) return;
        if (Frames >= RecordingFormat.MaxFrames)
        {
            Problem = $"the run outlasted the {RecordingFormat.MaxFrames} frames a recording holds";
            return;
        }
        if (_used > BufferBytes - MaxLineBytes) Flush();
        int lineStart = _used;
        Int(Frames);
        int changes = _used;
        var last = _last;
        if (!_fixedStep && Bits(frame.Seconds) != Bits(last.Seconds)) { Token((byte)'t'); Float(frame.Seconds); }
        if (!Same(frame.Screen, last.Screen)) { Token((byte)'s'); Pair(frame.Screen); }
        var input = frame.Input;
        if (!Same(input.Position, last.Input.Position)) { Token((byte)'p'); Pair(input.Position); }
        if (input.Held != last.Input.Held) { Token((byte)'h'); Token(input.Held ? (byte)'1' : (byte)'0'); }
        if (input.Unfocused != last.Input.Unfocused) { Token((byte)'f'); Token(input.Unfocused ? (byte)'0' : (byte)'1'); }
        if (input.Pressed) Token((byte)'d');
        if (input.Released) Token((byte)'u');
        if (Bits(input.MouseX) != Bits(last.Input.MouseX)) { Token((byte)'x'); Float(input.MouseX); }
        if (Bits(input.MouseY) != Bits(last.Input.MouseY)) { Token((byte)'y'); Float(input.MouseY); }
        if (input.Keys != 0)
        {
            for (int k = 0; k < KeyNames.Length; k++)
            {
                if ((input.Keys & (1u << k)) == 0) continue;
                Token((byte)'k');
                _buffer[_used++] = (byte)' ';
                KeyNames[k].CopyTo(_buffer.AsSpan(_used));
                _used += KeyNames[k].Length;
            }
        }
        if (_used == changes) _used = lineStart;
        else _buffer[_used++] = (byte)'\n';
        _last = _fixedStep ? frame with { Seconds = RecordingFormat.FixedStepSeconds } : frame;
        Frames++;
    }

    /// <summary>
    /// A checkpoint of the app at <paramref name="frame"/> (a scene load, say): a replay compares its own with them, to
    /// tell where it went differently. Rare; it may allocate.
    /// </summary>
    public void Note(long frame, string text)
    {
        if (_finished || Problem is not null) return;
        Text($"note {frame.ToString(CultureInfo.InvariantCulture)} {OneLine(text)}\n");
    }

    /// <summary>Ends the file: the frames recorded, why the run ended, its summary line and the checksum. False when the file could not be written.</summary>
    public bool Finish(string endReason, string summary)
    {
        if (_finished) return Problem is null;
        if (Problem is null)
        {
            Text($"end {Frames.ToString(CultureInfo.InvariantCulture)} {OneLine(endReason)}\n{OneLine(summary)}\n");
            Flush();
        }
        _finished = true;
        if (Problem is not null) return false;
        try
        {
            var tail = Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(_hash.GetHashAndReset()) + "\n");
            _stream.Write(tail);
            _stream.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        _hash.Dispose();
        _stream.Dispose();
    }

    private static string OneLine(string text) => ControlCharacters.Escape(text);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static bool Same(Vector2 a, Vector2 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y);

    private void Token(byte letter)
    {
        _buffer[_used++] = (byte)' ';
        _buffer[_used++] = letter;
    }

    private void Pair(Vector2 v)
    {
        Float(v.X);
        Float(v.Y);
    }

    private void Int(int value)
    {
        value.TryFormat(_buffer.AsSpan(_used), out int n, default, CultureInfo.InvariantCulture);
        _used += n;
    }

    // the shortest text that reads back as the same float
    private void Float(float value)
    {
        _buffer[_used++] = (byte)' ';
        value.TryFormat(_buffer.AsSpan(_used), out int n, default, CultureInfo.InvariantCulture);
        _used += n;
    }

    private void Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (_used + bytes.Length > BufferBytes) Flush();
        if (bytes.Length > BufferBytes)
        {
            Write(bytes);
            return;
        }
        bytes.CopyTo(_buffer.AsSpan(_used));
        _used += bytes.Length;
    }

    private void Flush()
    {
        if (_used == 0) return;
        Write(_buffer.AsSpan(0, _used));
        _used = 0;
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        if (Problem is not null) return;
        try
        {
            _stream.Write(bytes);
            _hash.AppendData(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Problem = e.Message;
        }
    }
}
