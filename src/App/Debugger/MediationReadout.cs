/*
 * Turns the live fields of the ad mediation into rows of finished text for a debugger view. Read
 * walks the manager's m_placementList, ReadPlacement builds the row of one placement and ReadUnit
 * the row of one unit, while the small formatters turn state codes, show types and durations into
 * words. The same nowTicks goes through the whole pass, so the ages in one result are measured
 * against one moment. The class keeps no state: load timings come from the feed, and the saved
 * rotation index comes through the storedInt callback.
 */
using System.Globalization;
using Qorv.advertisement;

namespace Spindle.App.Debugger;

/// <summary>One ad unit as the debugger shows it; every value is text ready to draw.</summary>
public sealed record UnitRow(string Network, string UnitId, string State, bool ReadsLoaded, string Age, string Shows, string LastLoad, string Status);

/// <summary>One placement with its units.</summary>
public sealed record PlacementRow(string Name, string Type, string ShowType, bool Show, string Gate, string Rotation, IReadOnlyList<UnitRow> Units);

/// <summary>Reads the mediation's placements and units into rows, only reading fields (no operation of the mediation is called).</summary>
public static class MediationReadout
{
    public static IReadOnlyList<PlacementRow> Read(AdvertManager manager, MediationFeed feed, long nowTicks, int runCount, Func<string, int> storedInt)
    {
        var rows = new List<PlacementRow>();
        foreach (var placement in manager.m_placementList.Values)
            rows.Add(ReadPlacement(placement, feed, nowTicks, runCount, storedInt));
        return rows;
    }

    /// <summary>
    /// The launch gate opens on the run that equals m_validLaunchTimes: with 3, run 2 reads "from
    /// run 3: closed (run 2)" and run 3 reads "from run 3: open". Values below 1 mean no gate.
    /// </summary>
    public static PlacementRow ReadPlacement(AdvertPlacement p, MediationFeed feed, long nowTicks, int runCount, Func<string, int> storedInt)
    {
        string gate = p.m_validLaunchTimes < 1
            ? "no gate"
            : $"from run {p.m_validLaunchTimes}: " + (runCount < p.m_validLaunchTimes ? $"closed (run {runCount})" : "open");
        // Only rotating placements ask storedInt, with a key made of the preference tag and the
        // placement's name; a negative index from either source prints as "-".
        string rotation = p.m_showType == AdvertPlacement.SHOWTYPE_ROTATE
            ? $"rot {Index(p.m_lastIndex)} stored {Index(storedInt(Qorv.QORVUtil.PREFERENCE_TAG_LASTSHOWINDEX + p.m_position))}"
            : $"last {Index(p.m_lastIndex)}";
        var units = p.m_controllerList.Select(c => ReadUnit(c, feed, nowTicks)).ToList();
        return new PlacementRow(p.m_position, AdvertManager.getAdTtypeString(p.m_type), ShowTypeName(p.m_showType), p.m_ifShow, gate, rotation, units);
    }

    public static UnitRow ReadUnit(AdvertBaseController c, MediationFeed feed, long nowTicks)
    {
        var timings = feed.TimingsOf(MediationFeed.UnitKey(c.m_controllerName, c.ID, c.m_source));
        bool fresh = UnitReadiness.Fresh(c, nowTicks);
        // Dividing by 10,000 gives the seconds, whatever the field's name says: 36,000,000 becomes
        // 3,600 s and prints "60m". Splash and banner units read "none" even when a value is set.
        string lifetime = c.m_type is AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER || c.m_validLoadSeconds < 1
            ? "none"
            : Seconds(c.m_validLoadSeconds / 10_000.0);
        // A load date of 0 means never loaded and must be caught first, or the age would be
        // counted from tick 0. A unit loaded 12 s ago with a lifetime of 3,600 s reads "12s/60m",
        // with " old" added once it is no longer fresh.
        string age = c.m_loadDate == 0
            ? "never/" + lifetime
            : Seconds((nowTicks - c.m_loadDate) / (double)TimeSpan.TicksPerSecond) + "/" + lifetime + (fresh ? "" : " old");
        string shows = c.m_showTimes + "/" + (c.m_validShowTimes < 1 || c.m_type is AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER
            ? "none" : c.m_validShowTimes.ToString(CultureInfo.InvariantCulture));
        string lastLoad = timings.LastLoadSeconds is { } s ? Seconds(s) : "-";
        string status;
        // While a unit loads, the waiting time takes the place of the last error, which comes back
        // into view when the state changes.
        if (c.m_state == AdvertBaseController.STATE_LOADING)
            status = timings.RequestedAt is { } t ? "loading " + Seconds((nowTicks - t) / (double)TimeSpan.TicksPerSecond) : "loading";
        else
            status = timings.LastError ?? "";
        if (c.m_ifLoadAndShow) status = "show on load; " + status;
        // With no other status the prefix leaves "show on load; ", so the trailing separator is
        // trimmed here.
        return new UnitRow(c.m_source, c.ID ?? "(no id)", StateName(c.m_state), UnitReadiness.ReadsLoaded(c, nowTicks), age, shows, lastLoad, status.TrimEnd(' ', ';'));
    }

    public static string StateName(int state) => state switch
    {
        AdvertBaseController.STATE_IDLE => "idle",
        AdvertBaseController.STATE_LOADING => "loading",
        AdvertBaseController.STATE_LOADED => "loaded",
        AdvertBaseController.STATE_ERROR => "error",
        _ => state.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// An unknown number is shown as Priority with the number kept, so 7 reads "Priority (7)".
    /// </summary>
    public static string ShowTypeName(int showType) => showType switch
    {
        AdvertPlacement.SHOWTYPE_ROTATE => "Rotate",
        AdvertPlacement.SHOWTYPE_RANDOM => "Random",
        AdvertPlacement.SHOWTYPE_PRIORITY => "Priority",
        _ => "Priority (" + showType.ToString(CultureInfo.InvariantCulture) + ")",
    };

    private static string Index(int i) => i < 0 ? "-" : i.ToString(CultureInfo.InvariantCulture);

    /// <summary>"0.84s", "12s", "61m", "5.0h": short enough for a narrow column.</summary>
    public static string Seconds(double s)
    {
        // A start time later than nowTicks gives a negative span, which is shown as zero.
        if (s < 0) s = 0;
        if (s < 10) return s.ToString("0.00", CultureInfo.InvariantCulture) + "s";
        if (s < 600) return s.ToString("0", CultureInfo.InvariantCulture) + "s";
        // Minutes run up to ten hours: 600 s prints "10m", 18,000 s prints "300m" and 36,000 s is
        // the first to print in hours, "10.0h".
        if (s < 36_000) return (s / 60).ToString("0", CultureInfo.InvariantCulture) + "m";
        return (s / 3600).ToString("0.0", CultureInfo.InvariantCulture) + "h";
    }
}
