namespace Spindle.App.Debugger;

/// <summary>
/// One step of a placement's timeline: a unit's request, ready, error, show, close …, or a show decision of the
/// placement ("show", "refused"). Latency: since the request (ready, error), since the show call (showed), time on
/// screen (closed); null when it does not apply.
/// </summary>
public sealed record TimelineEntry(long Ticks, string Placement, string Network, string UnitId, string Kind, double? LatencySeconds, string? Detail);
