namespace Spindle.App.Levels;

/// <summary>
/// The win screen's stars: how cleanly the level was played, by the share of bounces that landed on the safe sector
/// (which breaks nothing) rather than on a piece or a pick-up.
/// </summary>
public static class WinStars
{
    public const int Most = 3;

    /// <summary>3 with at most a tenth of the bounces on the safe sector, 2 with at most three tenths, else 1.</summary>
    public static int For(int bounces, int onSafe)
    {
        if (bounces <= 0 || onSafe <= 0) return Most;
        double share = onSafe / (double)bounces;
        return share <= 0.1 ? 3 : share <= 0.3 ? 2 : 1;
    }
}
