namespace Spindle.Tools.Simulate;

/// <summary>
/// What `spindle simulate` runs: each advert configuration for <see cref="Sessions"/> sessions of <see cref="Levels"/>
/// levels, session i with seed <see cref="Seed"/> + i, all with the same ad sandbox settings.
/// </summary>
public sealed record SimulationPlan(
    IReadOnlyList<string> Configurations,
    int Sessions,
    int Levels,
    int Seed,
    string? SandboxFile,
    int Jobs,
    TimeSpan SessionTimeout)
{
    /// <summary>Simulated seconds a session may spend per level before it ends where it is.</summary>
    public const int SecondsPerLevel = 300;
    /// <summary>Most sessions per configuration (each is a worker process of a few seconds).</summary>
    public const int MaxSessions = 10_000;
    /// <summary>Most levels a session plays (the game has 40; past the last the bot plays it again).</summary>
    public const int MaxLevels = 1_000;
    /// <summary>Longest wall time a session may be given, in seconds (a day).</summary>
    public const double MaxTimeoutSeconds = 86_400;

    /// <summary>Every session, configuration by configuration, in seed order.</summary>
    public IReadOnlyList<SessionSeed> SessionSeeds =>
        Configurations.SelectMany((file, c) => Enumerable.Range(0, Sessions).Select(i => new SessionSeed(c, file, i, Seed + i))).ToList();

    /// <summary>The wall time a session may take by default: two minutes, and 20 s more per level.</summary>
    public static TimeSpan DefaultTimeout(int levels) => TimeSpan.FromSeconds(120 + 20.0 * levels);
}

/// <summary>One session: its configuration (index and file), its number within that configuration and its seed.</summary>
public sealed record SessionSeed(int Configuration, string ConfigFile, int Index, int Seed);
