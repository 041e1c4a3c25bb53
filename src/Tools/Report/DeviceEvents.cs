namespace Spindle.Tools.Report;

/// <summary>The events of one data folder (one device), as read, and how many damaged lines were skipped.</summary>
public sealed record DeviceEvents(string File, IReadOnlyList<EventRecord> Events, int Damaged);
