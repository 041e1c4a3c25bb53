using System.Globalization;

namespace Spindle.Tools.Simulate;

/// <summary>
/// The <see cref="Index"/>-th of <see cref="Count"/> equal parts of a study (from 1): a run of consecutive seeds, the
/// same for every configuration, so each part's sessions stay paired.
/// </summary>
public readonly record struct Shard(int Index, int Count)
{
    /// <summary>Parts a study can be cut into.</summary>
    public const int MostParts = 10_000;

    /// <summary>The sessions of this part: from <c>From</c> (included) to <c>To</c> (excluded).</summary>
    public (int From, int To) Range(int sessions) =>
        ((int)((long)(Index - 1) * sessions / Count), (int)((long)Index * sessions / Count));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Count}");

    /// <summary>"I/N" with 1 ≤ I ≤ N ≤ <see cref="MostParts"/>; null with the problem otherwise.</summary>
    public static Shard? Parse(string text, out string problem)
    {
        problem = "";
        var parts = text.Split('/');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
        {
            problem = $"\"{text}\" is not I/N (the I-th of N parts, as 2/3)";
            return null;
        }
        if (count < 1 || count > MostParts)
        {
            problem = $"the number of parts must be from 1 to {MostParts}";
            return null;
        }
        if (index < 1 || index > count)
        {
            problem = $"the part must be from 1 to {count}";
            return null;
        }
        return new Shard(index, count);
    }
}
