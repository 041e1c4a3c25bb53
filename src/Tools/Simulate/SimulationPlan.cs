namespace Spindle.Tools.Simulate;

/// <summary>
/// What `spindle simulate` runs: each advert configuration for <see cref="Sessions"/> sessions, session i with seed
/// <see cref="Seed"/> + i, all with the same ad sandbox settings and player model; a session plays at most
/// <see cref="Levels"/> levels (by default the most the model's players mean to play).
/// </summary>
public sealed record SimulationPlan(
    IReadOnlyList<string> Configurations,
    int Sessions,
    int? Levels,
    int Seed,
    string? SandboxFile,
    int Jobs,
    TimeSpan? SessionTimeout = null)
{
    /// <summary>Simulated seconds a session may spend per level before it ends where it is.</summary>
    public const int SecondsPerLevel = 300;
    /// <summary>Most sessions per configuration (each is a worker process of a few seconds).</summary>
    public const int MaxSessions = 10_000;
    /// <summary>Most levels a session plays (the game has 40; past the last the bot plays it again).</summary>
    public const int MaxLevels = 1_000;
    /// <summary>Longest wall time a session may be given, in seconds (a day).</summary>
    public const double MaxTimeoutSeconds = 86_400;
    /// <summary>Sessions per configuration of the first round of <c>--sessions auto</c>.</summary>
    public const int FirstRound = 20;
    /// <summary>Sessions per configuration <c>--sessions auto</c> plays at most by default.</summary>
    public const int DefaultMaxSessions = 1000;

    /// <summary>The player model file the workers read (null: the packaged one, or none when it is absent).</summary>
    public string? PlayersFile { get; init; }
    /// <summary>The most levels the model's players mean to play; a session's limit when <see cref="Levels"/> is not given.</summary>
    public int PlayerMostLevels { get; init; } = 12;
    /// <summary>The part of the study this run plays, or null for all of it.</summary>
    public Shard? Shard { get; init; }
    /// <summary>With <c>--sessions auto</c>: play until the revenue difference's interval is narrower than this.</summary>
    public double? Precision { get; init; }
    /// <summary>With <c>--sessions auto</c>: the most sessions per configuration.</summary>
    public int AutoMaxSessions { get; init; } = DefaultMaxSessions;
    /// <summary>Search the configurations reachable from the first one.</summary>
    public bool Search { get; init; }
    /// <summary>The search keeps only configurations with at most this many ads per session.</summary>
    public double? MaxAdsPerSession { get; init; }

    public int MostLevels => Levels ?? PlayerMostLevels;

    public TimeSpan Timeout => SessionTimeout ?? DefaultTimeout(MostLevels);

    /// <summary>The sessions of this run (its part of the study), configuration by configuration, in seed order.</summary>
    public IReadOnlyList<SessionSeed> SessionSeeds
    {
        get
        {
            var (from, to) = Shard?.Range(Sessions) ?? (0, Sessions);
            return Seeds(Configurations, from, to);
        }
    }

    /// <summary>Sessions <paramref name="from"/> (included) to <paramref name="to"/> of each configuration.</summary>
    public IReadOnlyList<SessionSeed> Seeds(IReadOnlyList<string> configurations, int from, int to) =>
        configurations.SelectMany((file, c) => Enumerable.Range(from, Math.Max(0, to - from)).Select(i => new SessionSeed(c, file, i, Seed + i))).ToList();

    /// <summary>The wall time a session may take by default: two minutes, and 20 s more per level.</summary>
    public static TimeSpan DefaultTimeout(int levels) => TimeSpan.FromSeconds(120 + 20.0 * levels);
}

/// <summary>One session: its configuration (index and file), its number within that configuration and its seed.</summary>
public sealed record SessionSeed(int Configuration, string ConfigFile, int Index, int Seed);
