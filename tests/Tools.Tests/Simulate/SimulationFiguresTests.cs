using Spindle.Platform.AdNetworks;
using Spindle.Tools.Output;
using Spindle.Tools.Report;
using Spindle.Tools.Simulate;

namespace Tools.Tests.Simulate;

/// <summary>The figures and tables of `spindle simulate` on hand-made sessions whose answer is known.</summary>
public class SimulationFiguresTests
{
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static EventRecord Ad(double at, string unitEvent, string adId, string name, string? value = null)
    {
        var fields = new Dictionary<string, string> { ["ad-id"] = adId, ["event-name"] = name };
        if (value is not null) fields["event-value"] = value;
        return new EventRecord(T0.AddSeconds(at), "umeng", unitEvent, fields);
    }

    private static EventRecord Sdk(double at, string name) => new(T0.AddSeconds(at), "umeng", name, new Dictionary<string, string>());

    private static SessionSeed Session(int config, int index) => new(config, $"c{config}.json", index, 1 + index);

    // Admob fills, TopOn never does; both sessions start their clocks at the same moment, as headless runs do
    private static readonly SessionResult[] Rotating =
    [
        SessionResult.Ok(Session(0, 0), 2, [
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(0, "TopOn-Interstitial", "t1", "request"),
            Ad(0.5, "TopOn-Interstitial", "t1", "onAdFailed", "No fill"),
            Ad(1, "Admob-Interstitial", "a1", "onAdReady"),
            Sdk(10, ConfigurationFigures.ShowEvent),
            Ad(10, "Admob-Interstitial", "a1", "onAdShow"),
            Ad(10, "Admob-Interstitial", "a1", "request"),
            Sdk(20, ConfigurationFigures.LoadEvent),
        ]),
        SessionResult.Ok(Session(0, 1), 1, [
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(3, "Admob-Interstitial", "a1", "onAdReady"),
            Sdk(10, ConfigurationFigures.ShowEvent),
            Ad(10, "Admob-Interstitial", "a1", "onAdShow"),
        ]),
        SessionResult.Fail(Session(0, 2), "no answer within 60 s; stopped"),
    ];

    private static readonly SessionResult[] TopOnOnly =
    [
        SessionResult.Ok(Session(1, 0), 1, [
            Ad(0, "TopOn-Interstitial", "t1", "request"),
            Ad(0.5, "TopOn-Interstitial", "t1", "onAdFailed", "No fill"),
            Sdk(10, ConfigurationFigures.LoadEvent),
        ]),
    ];

    // an eCPM for Admob only: TopOn's shows would earn nothing
    private static readonly AdSandboxSettings Sandbox =
        new AdSandboxSettings().WithNetwork("Admob", new AdUnitSettings { Ecpm = 10 }).WithNetwork("TopOn", new AdUnitSettings());

    private static Dictionary<string, string[]> Rows(TextTable table) =>
        table.Rows.ToDictionary(r => r[0].Trim(), r => r[1..]);

    [Fact]
    public void Opportunities_shows_fill_rate_loads_latency_and_revenue_add_up_over_the_sessions_that_ran()
    {
        var a = new ConfigurationFigures("c0.json", Rotating, Sandbox);
        Assert.Equal((2, 1, 3, 3, 2), (a.Sessions, a.FailedSessions, a.LevelCompletions, a.Opportunities, a.Shows));
        Assert.Equal((2.0 / 3, 2.0 / 3, 0.0), (a.FillRate(), a.FillRate("Admob"), a.FillRate("TopOn")));
        Assert.Equal((1.0, 0.0), (a.AdsPerSession(), a.AdsPerSession("TopOn")));
        Assert.Equal(0.02, a.Revenue(), 9);
        Assert.Equal(0.0, a.Revenue("TopOn"));

        var rows = Rows(SimulationTables.Configuration(a, "c0", [a]));
        Assert.Equal(["2", "", ""], rows["sessions"]);
        Assert.Equal(["1", "", ""], rows["failed sessions"]);
        Assert.Equal(["3", "", ""], rows["level-end opportunities"]);
        Assert.Equal(["2", "2", "0"], rows["shows"]);
        Assert.Equal(["66.7%", "66.7%", "0.0%"], rows["fill rate (shows per opportunity)"]);
        // the request still waiting at the end of the first session counts, and no later answer matches it
        Assert.Equal(["4", "3", "1"], rows["loads started"]);
        Assert.Equal(["1", "0", "1"], rows["load errors"]);
        Assert.Equal(["2.00 s", "2.00 s", "-"], rows["request to ready, median"]);
        Assert.Equal(["2.90 s", "2.90 s", "-"], rows["request to ready, p95"]);
        Assert.Equal(["1.00", "1.00", "0.00"], rows["ads per session"]);
        Assert.Equal(["0.020", "0.020", "0.000"], rows["estimated revenue"]);
    }

    [Fact]
    public void The_difference_gives_counts_and_their_change_rates_in_points_and_the_networks_of_both()
    {
        var a = new ConfigurationFigures("c0.json", Rotating, Sandbox);
        var b = new ConfigurationFigures("c1.json", TopOnOnly, Sandbox);
        var rows = SimulationTables.Difference(a, b, "c0.json", "c1.json").Rows.Select(r => string.Join(" | ", r)).ToList();
        Assert.Contains("sessions | 2 | 1 | -1 (-50.0%)", rows);
        Assert.Contains("failed sessions | 1 | 0 | -1 (-100.0%)", rows);
        Assert.Contains("shows | 2 | 0 | -2 (-100.0%)", rows);
        Assert.Contains("  Admob | 2 | 0 | -2 (-100.0%)", rows);
        Assert.Contains("  TopOn | 0 | 0 | 0", rows);
        Assert.Contains("fill rate (shows per opportunity) | 66.7% | 0.0% | -66.7 pp", rows);
        Assert.Contains("request to ready, median | 2.00 s | - | -", rows);
        Assert.Contains("estimated revenue | 0.020 | 0.000 | -0.020 (-100.0%)", rows);

        // without any eCPM there is no revenue row
        var noEcpm = new ConfigurationFigures("c0.json", Rotating, AdSandboxSettings.Default);
        Assert.False(noEcpm.HasRevenue);
        Assert.DoesNotContain(SimulationTables.Configuration(noEcpm, "c0", [noEcpm]).Rows, r => r[0] == "estimated revenue");
    }

    [Fact]
    public void A_configuration_whose_sessions_all_failed_has_no_rates_and_its_rows_show_a_dash()
    {
        var c = new ConfigurationFigures("c0.json", [SessionResult.Fail(Session(0, 0), "exit code 1, no summary line: no message")], Sandbox);
        Assert.Equal((0, 1, 0), (c.Sessions, c.FailedSessions, c.Opportunities));
        Assert.Equal((null, null), (c.FillRate(), c.AdsPerSession()));

        var rows = Rows(SimulationTables.Configuration(c, "c0", [c]));
        Assert.Equal(["-"], rows["fill rate (shows per opportunity)"]);
        Assert.Equal(["-"], rows["ads per session"]);
        Assert.Equal(["0"], rows["loads started"]);
    }

    [Fact]
    public void The_sandbox_reads_an_ecpm_per_network_and_unit_and_refuses_one_out_of_range()
    {
        var s = AdSandboxSettings.Parse("""
            {"defaults":{"ecpm":1.5},"networks":{"Admob":{"ecpm":9,"units":{"a2":{"ecpm":12.25}}},"TopOn":{}}}
            """, out var error);
        Assert.True(s is not null, error);
        Assert.Equal((9.0, 12.25, 1.5, 1.5), (s.For("Admob", "a1").Ecpm, s.For("Admob", "a2").Ecpm, s.For("TopOn", "t1").Ecpm, s.For("Unity", null).Ecpm));
        Assert.Null(AdSandboxSettings.Default.For("Admob", "a1").Ecpm);

        foreach (var bad in new[] { "-1", "1e9", "\"8\"" })
        {
            Assert.Null(AdSandboxSettings.Parse("""{"networks":{"Admob":{"ecpm":""" + bad + "}}}", out error));
            Assert.StartsWith("networks.Admob.ecpm must be", error);
        }
    }
}
