/*
 * Checks the cells and notes of ReportTables against one small fixture, with and without prices.
 * Row turns a network's row into a lookup by column name, so the tests name the cell they mean.
 * Fixture and Prices are static and shared by the tests, which only read them; adding an event to
 * Fixture shifts the numbers in several tests at once.
 */
using Spindle.Platform.AdNetworks;
using Spindle.Tools.Output;
using Spindle.Tools.Report;

namespace Tools.Tests.Report;

/// <summary>The report's columns and notes: failed shows apart from load errors, no p95 of one load, revenue by the sandbox's eCPM.</summary>
public class ReportTablesTests
{
    /// <summary>
    /// Fixture's initializer reads this through Ad, and static fields are set in the order they are
    /// written, so it has to stay above Fixture.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static EventRecord Ad(double at, string unitEvent, string adId, string name) =>
        new(T0.AddSeconds(at), "umeng", unitEvent, new Dictionary<string, string> { ["ad-id"] = adId, ["event-name"] = name });

    // Unity readies by itself and fails two shows of a ready ad; the Admob unit has one timed load and shows twice
    private static readonly MediationFigures Fixture = new MediationFigures().Add([
        Ad(0, "Unity-Interstitial", "u1", "onAdReady"),
        Ad(1, "Unity-Interstitial", "u1", "onAdFailed"),
        Ad(2, "Unity-Interstitial", "u1", "onAdReady"),
        Ad(3, "Unity-Interstitial", "u1", "onAdFailed"),
        Ad(4, "Admob-Interstitial", "a1", "request"),
        Ad(5.25, "Admob-Interstitial", "a1", "onAdReady"),
        Ad(6, "Admob-Interstitial", "a1", "onAdShow"),
        Ad(7, "Admob-Interstitial", "a1", "onAdShow"),
    ]);

    /// <summary>
    /// Prices Admob and leaves Unity out, so one table shows both a known and an unknown revenue.
    /// </summary>
    private static readonly AdSandboxSettings Prices = AdSandboxSettings.Parse("""{"networks":{"Admob":{"ecpm":9.5}}}""", out _)!;

    /// <summary>
    /// Pairs names and cells by position, and Zip stops silently at the shorter list, so columns
    /// must follow the table's own order. Single throws if the network has no row or several.
    /// </summary>
    private static Dictionary<string, string> Row(TextTable table, string first, string[] columns) =>
        columns.Zip(table.Rows.Single(r => r[0] == first)).ToDictionary(p => p.First.TrimStart('>'), p => p.Second);

    private static readonly string[] NetworkColumns =
        ["network", "requests", "fills", "fills/req", "median", "p95", "shows", "closes", "load errors", "show errors", "est. revenue"];

    [Fact]
    public void Failed_shows_are_show_errors_and_never_push_fills_and_load_errors_past_the_requests()
    {
        var unity = Row(ReportTables.Networks(Fixture, Prices), "Unity", NetworkColumns);
        // Both failures came while a ready ad was waiting. Counted as loads they would make 4
        // requests and a rate of 50.0%; as show errors they leave 2 fills of 2.
        Assert.Equal(("2", "2", "0", "2", "100.0%"), (unity["requests"], unity["fills"], unity["load errors"], unity["show errors"], unity["fills/req"]));
        Assert.Contains(ReportTables.Notes(Fixture, Prices), n => n.StartsWith("show errors: 2 failures of an ad that was ready", StringComparison.Ordinal));
    }

    [Fact]
    public void One_timed_load_has_a_median_but_no_p95()
    {
        var admob = Row(ReportTables.Networks(Fixture, Prices), "Admob", NetworkColumns);
        // The one load took 5.25 - 4 = 1.25 s. Percentiles.Of would return that sample for 0.95
        // too, so the dash is a rule of the report, explained by the note below.
        Assert.Equal(("1.25 s", "-"), (admob["median"], admob["p95"]));
        Assert.Contains("p95: \"-\" where fewer than 2 loads were timed", ReportTables.Notes(Fixture, Prices));
    }

    [Fact]
    public void Revenue_is_shows_times_the_units_ecpm_and_unknown_without_one()
    {
        var networks = ReportTables.Networks(Fixture, Prices);
        // 2 shows * 9.5 / 1000 = 0.0190.
        Assert.Equal("0.0190", Row(networks, "Admob", NetworkColumns)["est. revenue"]);
        // A network without a price gets "-", since 0.0000 would read as a known revenue of
        // nothing.
        Assert.Equal("-", Row(networks, "Unity", NetworkColumns)["est. revenue"]);
        Assert.Equal("-", Row(ReportTables.Networks(Fixture), "Admob", NetworkColumns)["est. revenue"]);
        Assert.Contains("est. revenue: no sandbox settings were read", ReportTables.Notes(Fixture, null));
    }
}
