namespace Spindle.App.Levels;

/// <summary>
/// Attempts at each level in this run (a <c>Runtime.RunState</c>): every start of a level scene is one, a continue is
/// not; a pass starts the count again for the next time the level is played.
/// </summary>
public sealed class LevelAttempts
{
    /// <summary>Levels counted at most; beyond them every attempt reads as the first.</summary>
    public const int MaxLevels = 4096;

    private readonly Dictionary<string, int> _attempts = new(StringComparer.Ordinal);

    /// <summary>Counts a start of <paramref name="level"/> and answers its number (1 for the first).</summary>
    public int Begin(string level)
    {
        _attempts.TryGetValue(level, out int n);
        if (n == 0 && _attempts.Count >= MaxLevels) return 1;
        _attempts[level] = n + 1;
        return n + 1;
    }

    public void Passed(string level) => _attempts.Remove(level);

    public int Of(string level) => _attempts.GetValueOrDefault(level);
}
