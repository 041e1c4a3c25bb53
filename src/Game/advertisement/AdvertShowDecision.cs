namespace Qorv.advertisement;

/// <summary>One unit a show passed over, why ("not loaded", "expired" or "show limit"), and its state when the show was asked for.</summary>
public sealed record AdvertSkip(int Index, AdvertBaseController Unit, string Reason, int StateBefore);

/// <summary>How one <see cref="AdvertPlacement.show"/> went: refused before choosing, or where it started, what it skipped and chose.</summary>
public sealed class AdvertShowDecision
{
    public const string NOT_LOADED = "not loaded";
    public const string EXPIRED = "expired";
    public const string SHOW_LIMIT = "show limit";

    public AdvertShowDecision(long ticks, int showType, IReadOnlyList<int> statesAtStart)
    {
        Ticks = ticks;
        ShowType = showType;
        StatesAtStart = statesAtStart;
    }

    public long Ticks { get; }
    public int ShowType { get; }
    /// <summary>Each unit's state when the show was asked for, before any reading started a reload.</summary>
    public IReadOnlyList<int> StatesAtStart { get; }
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
    /// Why a unit reads not loaded, judged from its fields (a reading that starts a reload changes none of them): it never
    /// had an ad, its cached ad outlived its lifetime, it served its shows and is fetching a new one, or it has no ad now.
    /// </summary>
    public static string ReasonBefore(AdvertBaseController unit, long nowTicks)
    {
        if (unit.m_loadDate == 0) return NOT_LOADED;
        if (!unit.PeekFresh(nowTicks)) return EXPIRED;
        if (unit.ShowLimitReached) return SHOW_LIMIT;
        return NOT_LOADED;
    }
}
