namespace Spindle.Platform.Services;

/// <summary>
/// Composes sink lines in a buffer it keeps (grown when a longer line comes): a prefix, then the message on one line
/// (control characters escaped, a line break as the two characters "\n"). Not thread-safe: its sink holds a lock around each line.
/// </summary>
internal sealed class LineBuffer
{
    private char[] _chars = new char[1024];
    private int _length;
    private ControlCharacters.SpanAppend? _append;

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

    /// <summary>The message on one line, its control characters escaped by <see cref="ControlCharacters"/>.</summary>
    public void AppendOneLine(ReadOnlySpan<char> message)
    {
        if (ControlCharacters.IsPlain(message)) Append(message);
        else ControlCharacters.Escape(message, _append ??= Append);
    }

    private void Reserve(int count)
    {
        if (_length + count <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + count));
    }
}
