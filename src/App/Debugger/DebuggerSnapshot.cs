namespace Spindle.App.Debugger;

/// <summary>
/// Everything the debugger shows at one moment, as plain values: the pages draw it, the export writes it. Times are
/// clock ticks (local time, 100 ns); durations are seconds.
/// </summary>
public sealed record DebuggerSnapshot(
    long Ticks,
    string Scene,
    int RunCount,
    IReadOnlyList<PlacementView> Placements,
    IReadOnlyList<TimelineEntry> Timeline,
    IReadOnlyList<ShowView> Shows,
    ConfigView Config,
    IReadOnlyList<NetworkView> Networks,
    IReadOnlyList<string> SdkLog,
    IReadOnlyList<string> Events);

public sealed record PlacementView(
    string Name, string Type, string ShowType, bool Show, int LaunchTime, bool GateOpen, string Gate,
    int LastIndex, int? StoredIndex, int NextIndex, bool HasLoaded, IReadOnlyList<UnitView> Units);

public sealed record UnitView(
    int Index, string Network, string UnitId, string? ConfiguredId, string Controller, string Type,
    string State, bool ReadsLoaded, bool NetworkReady, bool Fresh,
    double? CachedSeconds, double? LifetimeSeconds, int Shows, int? ShowLimit,
    double? LastLoadSeconds, double? LoadingSeconds, bool LoadAndShowPending,
    string? LastError, long? LastErrorAt, int Requests, int Fills, int Errors,
    double? MedianLoadSeconds, double? Ecpm, double? Revenue, int Impressions)
{
    // Shows is the controller's count since its last load (what its show limit reads); Impressions counts every
    // show of the run, which the revenue is made of.

    /// <summary>Fills per load request this run; null before any request.</summary>
    public double? FillsPerRequest => Requests == 0 ? null : (double)Fills / Requests;
}

/// <summary>One show of a placement: refused, or the index it started at, the unit it chose and the ones it skipped.</summary>
public sealed record ShowView(
    long Ticks, string Placement, string ShowType, string? Refused, int StartIndex, int ChosenIndex,
    string? ChosenNetwork, string? ChosenUnitId, bool Shown, IReadOnlyList<SkipView> Skipped);

public sealed record SkipView(int Index, string Network, string UnitId, string Reason, string StateBefore);

/// <summary>
/// The configuration in force: where each came from, the last fetches, its values, the networks of the advert
/// configuration in use, the experiment the device is in, and the history of configurations applied (oldest first).
/// </summary>
public sealed record ConfigView(
    string ServerAddress, ConfigSourceView Global, ConfigSourceView Advert, FetchView GbFetch, FetchView AdFetch,
    string? Channel, string? AppName, bool Debug, int PlacementCount, int UnitCount, IReadOnlyList<string> Vendors,
    string? Experiment, string? Variant, IReadOnlyList<Qorv.ConfigHistoryEntry> History, LevelEndView LevelEnd);

/// <summary>
/// How this build asks for the level-end advert (directly, or through the level rules), the rule keys of
/// "levelend_it" in force with their values, and the stored countdown of levels (-1 when none).
/// </summary>
public sealed record LevelEndView(bool ByLevelRules, IReadOnlyList<KeyValuePair<string, string>> Rules, int Countdown)
{
    public const string KeyPrefix = "advertparam_levelend_it_";
    public static readonly string[] Read = ["lowerlevel", "levelinterval", "levelcoolingtime"];

    /// <summary>Whether the key takes effect in this build: a rule the level operations read, with the level rules on.</summary>
    public bool TakesEffect(string key) => ByLevelRules && Read.Contains(key[KeyPrefix.Length..]);
}

public sealed record ConfigSourceView(string Origin, bool Applied, long? At);

public sealed record FetchView(string Path, string? Url, long? StartedAt, long? EndedAt, long? Status, string? Error, string? Outcome)
{
    public bool Sent => StartedAt is not null;
    public bool Pending => StartedAt is not null && EndedAt is null;
}

/// <summary>One network's simulated answers: the settings file's, the live switches, what is in force, and its run counts.</summary>
public sealed record NetworkView(
    string Network, double FileFillRate, double FileErrorRate, double FileLatencyMin, double FileLatencyMax,
    double? LiveFillRate, double? LiveErrorRate, double? LiveLatencyMin, double? LiveLatencyMax,
    double FillRate, double ErrorRate, double LatencyMin, double LatencyMax,
    int Requests, int Fills, int Errors);
