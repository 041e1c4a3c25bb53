using Spindle.Tools.Report;

namespace Spindle.Tools.Simulate;

/// <summary>
/// What one session left: its completed levels, deaths (the game's and the player model's), why the player left
/// ("advert", "death", "length", or "none" when the session ran out of time), and its analytics events; or why it
/// failed (the worker crashed, hung, or ended without its summary line).
/// </summary>
public sealed record SessionResult(SessionSeed Session, int LevelsCompleted, IReadOnlyList<EventRecord> Events, string? Failure)
{
    public bool Failed => Failure is not null;

    public int Deaths { get; init; }
    public string? Left { get; init; }

    public static SessionResult Ok(SessionSeed session, int levelsCompleted, IReadOnlyList<EventRecord> events) =>
        new(session, levelsCompleted, events, null);

    public static SessionResult Fail(SessionSeed session, string failure) => new(session, 0, [], failure);
}
