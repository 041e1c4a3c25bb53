using Spindle.Tools.Report;

namespace Spindle.Tools.Live;

/// <summary>One session of one device in one group of a live A/B test, with its events.</summary>
public sealed record LiveSession(int Device, string Variant, IReadOnlyList<EventRecord> Events);

/// <summary>
/// The sessions of the devices of a live A/B test, by variant. A session ends where the time goes back (as the
/// mediation's figures count sessions). Events of a session before its first "variant" field (the start of the run
/// that first asked the server) take that variant; events without one after a variant (the experiment ended) and
/// sessions that never name one are <see cref="NoVariant"/>. A session whose variant changes is split there.
/// </summary>
public static class LiveGroups
{
    public const string NoVariant = "(none)";

    public static List<LiveSession> Split(IReadOnlyList<DeviceEvents> devices)
    {
        var sessions = new List<LiveSession>();
        for (int d = 0; d < devices.Count; d++)
        {
            var session = new List<EventRecord>();
            DateTimeOffset? last = null;
            foreach (var e in devices[d].Events)
            {
                if (last is { } t && e.Time < t)
                {
                    Pieces(d, session, sessions);
                    session = new List<EventRecord>();
                }
                last = e.Time;
                session.Add(e);
            }
            Pieces(d, session, sessions);
        }
        return sessions;
    }

    /// <summary>The experiments named by the events, in order of first appearance.</summary>
    public static List<string> Experiments(IReadOnlyList<DeviceEvents> devices) =>
        devices.SelectMany(d => d.Events).Select(e => e.Field(EventLine.ExperimentField)).OfType<string>().Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The group names in report order: ordinal, <see cref="NoVariant"/> last.</summary>
    public static List<string> Order(IEnumerable<LiveSession> sessions) =>
        sessions.Select(s => s.Variant).Distinct(StringComparer.Ordinal)
            .OrderBy(v => v == NoVariant ? 1 : 0).ThenBy(v => v, StringComparer.Ordinal).ToList();

    private static void Pieces(int device, List<EventRecord> session, List<LiveSession> into)
    {
        if (session.Count == 0) return;
        string? current = null;
        bool tagged = false;
        var piece = new List<EventRecord>();
        foreach (var e in session)
        {
            var variant = e.Field(EventLine.VariantField);
            string now = variant ?? (tagged ? NoVariant : current ?? "");
            if (!tagged && variant is not null)
            {
                // the untagged start of the session was this variant's
                tagged = true;
                current = variant;
                piece.Add(e);
                continue;
            }
            if (tagged && now != current)
            {
                into.Add(new LiveSession(device, current!, piece));
                piece = new List<EventRecord>();
                current = now;
            }
            piece.Add(e);
        }
        into.Add(new LiveSession(device, tagged ? current! : NoVariant, piece));
    }
}
