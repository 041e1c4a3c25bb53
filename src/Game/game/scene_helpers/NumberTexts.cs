using System.Globalization;

namespace Spindle.Game;

/// <summary>
/// Texts of a word and a number ("best 12", "combo ×3") kept for the whole run (a <c>Runtime.RunState</c>): a level
/// makes ahead the ones it may show, and only those no earlier level made are new. A language change makes new keys.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>Texts kept at most; once full the store starts again empty.</summary>
    public const int MaxTexts = 8192;

    private readonly Dictionary<(string Word, string Separator, int Number), string> _texts = new();

    public int Count => _texts.Count;

    /// <summary>Makes the texts of <paramref name="count"/> numbers from <paramref name="from"/> that are not kept yet.</summary>
    public void Prepare(string word, string separator, int from, int count)
    {
        if (_texts.Count + count > MaxTexts) _texts.Clear();
        for (int i = 0; i < count; i++)
        {
            var key = (word, separator, from + i);
            if (!_texts.ContainsKey(key)) _texts[key] = Make(word, separator, from + i);
        }
    }

    /// <summary>The kept text, or one made now (which allocates) when it was not prepared.</summary>
    public string Get(string word, string separator, int number) =>
        _texts.TryGetValue((word, separator, number), out var text) ? text : Make(word, separator, number);

    private static string Make(string word, string separator, int number) =>
        word + separator + number.ToString(CultureInfo.InvariantCulture);
}
