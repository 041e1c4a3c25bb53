namespace Spindle.Tools.Output;

/// <summary>
/// "Did you mean" for a mistyped name (an option, a scene, a network, a placement type): the same name in another case,
/// else the nearest by edits, else one the name begins like ("Rotation" for "Rotate").
/// </summary>
public static class Suggestions
{
    public static string? Closest(string given, IEnumerable<string> candidates)
    {
        var list = candidates.Where(c => c != given).ToList();
        var sameCase = list.FirstOrDefault(c => string.Equals(c, given, StringComparison.OrdinalIgnoreCase));
        if (sameCase is not null) return sameCase;
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in list)
        {
            int d = Distance(given.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        // a near miss: at most 2 edits, and fewer than a third of the name
        if (best is not null && bestDistance <= 2 && bestDistance * 3 <= Math.Max(given.Length, best.Length)) return best;
        // or a longer or shorter form: the same first five characters or more, covering two thirds of the candidate
        return list.Select(c => (Name: c, Shared: SharedPrefix(given, c)))
            .Where(c => c.Shared >= 5 && c.Shared * 3 >= c.Name.Length * 2)
            .OrderByDescending(c => c.Shared).Select(c => c.Name).FirstOrDefault();
    }

    private static int SharedPrefix(string a, string b)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && char.ToLowerInvariant(a[n]) == char.ToLowerInvariant(b[n])) n++;
        return n;
    }

    /// <summary>" (did you mean X?)", or empty when nothing is close.</summary>
    public static string Hint(string given, IEnumerable<string> candidates) =>
        Closest(given, candidates) is { } c ? $" (did you mean {c}?)" : "";

    /// <summary>Edits (insert, delete, change, swap of neighbours) that turn one text into the other.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
