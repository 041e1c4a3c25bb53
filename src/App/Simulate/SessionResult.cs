using Spindle.App.Report;

namespace Spindle.App.Simulate;

/// <summary>
/// What one session left: its completed levels and analytics events, or why it failed (the worker crashed, hung,
/// or ended without its summary line).
/// </summary>
public sealed record SessionResult(SessionSpec Spec, int LevelsCompleted, IReadOnlyList<EventRecord> Events, string? Failure)
{
    public bool Failed => Failure is not null;

    public static SessionResult Ok(SessionSpec spec, int levelsCompleted, IReadOnlyList<EventRecord> events) =>
        new(spec, levelsCompleted, events, null);

    public static SessionResult Fail(SessionSpec spec, string failure) => new(spec, 0, [], failure);
}
