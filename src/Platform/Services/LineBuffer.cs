namespace Spindle.Platform.Services;

/// <summary>
/// Composes sink lines in a buffer it keeps (grown when a longer line comes): a prefix, then the message on one line
/// (each line break written as the two characters "\n"). Not thread-safe: its sink holds a lock around each line.
/// </summary>
internal sealed class LineBuffer
{
    private char[] _chars = new char[1024];
    private int _length;

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public void Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }

    /// <summary>Room for at least <paramref name="count"/> more characters, from the end of the text.</summary>
    public Span<char> Room(int count)
    {
        Reserve(count);
        return _chars.AsSpan(_length);
    }

    public void Advance(int count) => _length += count;

    /// <summary>The message with each line break ("\r\n", "\n" or "\r") written as the two characters "\n".</summary>
    public void AppendOneLine(ReadOnlySpan<char> message)
    {
        while (true)
        {
            int at = message.IndexOfAny('\r', '\n');
            if (at < 0)
            {
                Append(message);
                return;
            }
            Append(message[..at]);
            Append("\\n");
            int skip = message[at] == '\r' && at + 1 < message.Length && message[at + 1] == '\n' ? 2 : 1;
            message = message[(at + skip)..];
        }
    }

    private void Reserve(int count)
    {
        if (_length + count <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + count));
    }
}
