namespace Qorv.advertisement;

/// <summary>One unit a show passed over, why ("not loaded", "expired" or "show limit"), and its state before it was read.</summary>
public sealed record AdvertSkip(int Index, AdvertBaseController Unit, string Reason, int StateBefore);

/// <summary>How one <see cref="AdvertPlacement.show"/> went: refused before choosing, or where it started, what it skipped and chose.</summary>
public sealed class AdvertShowDecision
{
    public const string NOT_LOADED = "not loaded";
    public const string EXPIRED = "expired";
    public const string SHOW_LIMIT = "show limit";

    public AdvertShowDecision(long ticks, int showType)
    {
        Ticks = ticks;
        ShowType = showType;
    }

    public long Ticks { get; }
    public int ShowType { get; }
    /// <summary>Why the placement refused before choosing ("show off", "launch gate", "nothing loaded"); null when it chose.</summary>
    public string? Refused { get; internal set; }
    /// <summary>The index the search started at; -1 when refused.</summary>
    public int StartIndex { get; internal set; } = -1;
    /// <summary>The index shown; -1 when none was (refused, or nothing read loaded during the search).</summary>
    public int ChosenIndex { get; internal set; } = -1;
    public AdvertBaseController? Chosen { get; internal set; }
    /// <summary>What the chosen unit's show answered.</summary>
    public bool Shown { get; internal set; }
    public List<AdvertSkip> Skipped { get; } = new();

    internal void Refuse(string why) => Refused = why;

    internal void Choose(int index, AdvertBaseController unit)
    {
        ChosenIndex = index;
        Chosen = unit;
    }

    /// <summary>
    /// Why a unit would read not loaded, judged from its fields before its reading (which may start a reload): its cached
    /// ad outlived its lifetime, it served its shows and is fetching a new one, or it simply has no ad.
    /// </summary>
    public static string ReasonBefore(AdvertBaseController unit, long nowTicks)
    {
        if (!unit.PeekFresh(nowTicks)) return EXPIRED;
        if (unit.ShowLimitReached) return SHOW_LIMIT;
        return NOT_LOADED;
    }
}
