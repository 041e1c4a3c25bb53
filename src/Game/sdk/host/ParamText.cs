namespace Qorv;

/// <summary>
/// A report's parameter text composed in a kept buffer, handed out as a string kept from an earlier report of the
/// same text: a run reports the same kinds of event of each ad unit over and over. Its store forgets everything when full.
/// </summary>
internal sealed class ParamText
{
    private const int MaxKept = 8192;
    private const int MaxKeptLength = 1024;

    private readonly Dictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private char[] _chars = new char[256];
    private int _length;

    public ParamText() => _lookup = _kept.GetAlternateLookup<ReadOnlySpan<char>>();

    public void Clear() => _length = 0;

    public ParamText Append(string? text)
    {
        var span = text.AsSpan();
        if (_length + span.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + span.Length));
        span.CopyTo(_chars.AsSpan(_length));
        _length += span.Length;
        return this;
    }

    /// <summary>The text as a string: the kept one when this text was made before.</summary>
    public string Known()
    {
        var span = _chars.AsSpan(0, _length);
        if (_lookup.TryGetValue(span, out var known)) return known;
        var text = span.ToString();
        if (text.Length > MaxKeptLength) return text;
        if (_kept.Count >= MaxKept) _kept.Clear();
        _kept[text] = text;
        return text;
    }
}
