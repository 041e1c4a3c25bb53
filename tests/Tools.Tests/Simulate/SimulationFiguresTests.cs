/*
 * Checks the statistics of a simulation without playing one: event lists written by hand are
 * turned into `SessionRecord` values, estimated by `StudyEstimates` and laid out by
 * `SimulationTables`. `Rotating` supplies two sessions with shows and one failure, and `NoFill`
 * supplies the same seeds without any show; together they make a comparison with a known loss. The
 * expected cells follow from counting those events, so a change to either list changes the numbers
 * in several tests. One test sends the same sessions through `SessionPlayer` to check order and
 * callbacks.
 */
using Spindle.Platform.AdNetworks;
using Spindle.Tools.Report;
using Spindle.Tools.Simulate;
using Spindle.Tools.Statistics;

namespace Tools.Tests.Simulate;

/// <summary>The figures, intervals and tables of `spindle simulate` on hand-made sessions whose answer is known.</summary>
public class SimulationFiguresTests
{
    /// <summary>
    /// A fixed start shared by all sessions, so event times are plain offsets in seconds and events
    /// of different sessions overlap in time.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// `value` is set only for events that carry a reason, such as "No fill"; otherwise the key is
    /// absent, not empty.
    /// </summary>
    private static EventRecord Ad(double at, string unitEvent, string adId, string name, string? value = null)
    {
        var fields = new Dictionary<string, string> { ["ad-id"] = adId, ["event-name"] = name };
        if (value is not null) fields["event-value"] = value;
        return new EventRecord(T0.AddSeconds(at), "umeng", unitEvent, fields);
    }

    private static EventRecord Sdk(double at, string name) => new(T0.AddSeconds(at), "umeng", name, new Dictionary<string, string>());

    /// <summary>
    /// The seed depends on the index alone, so index 0 has seed 1 in both configurations and the
    /// two can be paired.
    /// </summary>
    private static SessionSeed Session(int config, int index) => new(config, $"c{config}.json", index, 1 + index);

    // Admob fills, TopOn never does; both sessions start their clocks at the same moment, as headless runs do
    private static SessionResult[] Rotating(int config) =>
    [
        SessionResult.Ok(Session(config, 0), 2, [
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(0, "TopOn-Interstitial", "t1", "request"),
            Ad(0.5, "TopOn-Interstitial", "t1", "onAdFailed", "No fill"),
            Ad(1, "Admob-Interstitial", "a1", "onAdReady"),
            Sdk(10, ConfigurationEvents.ShowEvent),
            Ad(10, "Admob-Interstitial", "a1", "onAdShow"),
            Ad(10, "Admob-Interstitial", "a1", "request"),
            Sdk(20, ConfigurationEvents.LoadEvent),
        ]) with { Left = "advert", Deaths = 1 },
        SessionResult.Ok(Session(config, 1), 1, [
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(3, "Admob-Interstitial", "a1", "onAdReady"),
            Sdk(10, ConfigurationEvents.ShowEvent),
            Ad(10, "Admob-Interstitial", "a1", "onAdShow"),
        ]) with { Left = "length" },
        SessionResult.Fail(Session(config, 2), "no answer within 60 s; stopped"),
    ];

    // the same seeds, where no unit ever fills
    private static SessionResult[] NoFill(int config) =>
    [
        .. new[] { 0, 1, 2 }.Select(i => SessionResult.Ok(Session(config, i), 1, [
            Ad(0, "TopOn-Interstitial", "t1", "request"),
            Ad(0.5, "TopOn-Interstitial", "t1", "onAdFailed", "No fill"),
            Sdk(10, ConfigurationEvents.LoadEvent),
        ]) with { Left = "length" }),
    ];

    // an eCPM for Admob only: TopOn's shows would earn nothing
    private static readonly AdSandboxSettings Sandbox =
        new AdSandboxSettings().WithNetwork("Admob", new AdUnitSettings { Ecpm = 10 }).WithNetwork("TopOn", new AdUnitSettings());

    /// <summary>
    /// Sorted by configuration and then index, the order that the player is expected to return as
    /// well.
    /// </summary>
    private static List<SessionRecord> Records(params IEnumerable<SessionResult>[] configs) =>
        configs.SelectMany(c => c).Select(r => SessionRecord.Of(r, Sandbox)).OrderBy(r => r.Configuration).ThenBy(r => r.Index).ToList();

    /// <summary>
    /// Names are trimmed and must be unique, since `ToDictionary` throws on a repeated key. That
    /// suits the configuration table, where networks are columns and not rows.
    /// </summary>
    private static Dictionary<string, string[]> Rows(Spindle.Tools.Output.TextTable table) =>
        table.Rows.ToDictionary(r => r[0].Trim(), r => r[1..]);

    [Fact]
    public void Figures_add_up_over_the_sessions_that_ran_and_each_has_an_interval_around_it()
    {
        var study = StudyEstimates.Of(Records(Rotating(0)), ["c0.json"], new Bootstrap());
        var c = study.Configurations[0];
        Assert.Equal((2, 1), (c.Sessions, c.Failed));
        Assert.Equal(["Admob", "TopOn"], study.Networks);

        var rows = Rows(SimulationTables.Configuration(c, "c0", study.Networks));
        string[] Values(string figure) => rows[figure].Select(v => v.Split(" (")[0]).ToArray();
        Assert.Equal(["2", "", ""], rows["sessions"]);
        Assert.Equal(["1", "", ""], rows["failed sessions"]);
        // A level end counts whether an advert was shown or only asked for: two show events and
        // one load event make 3. Two shows out of those give the 66.7% below.
        Assert.Equal(["3", "", ""], Values("level-end opportunities"));
        Assert.Equal(["2", "2", "0"], Values("shows"));
        Assert.Equal(["66.7%", "66.7%", "0.0%"], Values(StudyFigures.ShowRate));
        // fills per request, as the report counts them: the request still waiting at the first session's end has none
        Assert.Equal(["50.0%", "66.7%", "0.0%"], Values(StudyFigures.RequestFillRate));
        // The first session starts three loads and the second one, 4 in all. Two of them became
        // ready, which gives the 50.0% above; for Admob it is 2 of 3.
        Assert.Equal(["4", "3", "1"], Values("loads started"));
        Assert.Equal(["1", "0", "1"], Values("load errors"));
        // The two waits are 1 s and 3 s, so the median is 2 s, and the 95th percentile is
        // interpolated between them: 1 + 0.95 x 2 = 2.90 s.
        Assert.Equal(["2.00 s", "2.00 s", "-"], Values("request to ready, median"));
        Assert.Equal(["2.90 s", "2.90 s", "-"], Values("request to ready, p95"));
        Assert.Equal(["1.00", "1.00", "0.00"], Values(StudyFigures.AdsPerSession));
        // Two shows at an eCPM of 10 earn 2 x 10 / 1000 = 0.020, or 0.0100 for each of the two
        // sessions that ran.
        Assert.Equal(["0.020", "0.020", "0.000"], Values(StudyFigures.Revenue));
        Assert.Equal(["0.0100", "0.0100", "0.0000"], Values(StudyFigures.RevenuePerSession));
        // The failed session is left out of the means: (2 + 1) / 2 levels, one of two players
        // leaving after an advert, one death over two sessions.
        Assert.Equal("1.50", Values(StudyFigures.LevelsPerSession)[0]);
        Assert.Equal("50.0%", Values("sessions that quit after an advert")[0]);
        Assert.Equal("0.50", Values("deaths per session")[0]);

        // two sessions drawn with replacement: one, the other or both
        Assert.Equal("2 (2–2)", rows["shows"][0]);
        // The first session alone shows 1 of 2 and the second 1 of 1, which are the ends 50% and
        // 100%.
        Assert.Equal("66.7% (50.0–100.0)", rows[StudyFigures.ShowRate][0]);
        Assert.Equal("1.50 (1.00–2.00)", rows[StudyFigures.LevelsPerSession][0]);
        foreach (var f in c.Figures)
            if (f.Value is { } v) Assert.True(f.Ci95!.Value.Contains(v), $"{f.Figure.Name} {f.Network}: {v} outside {f.Ci95}");
    }

    [Fact]
    public void Sessions_that_finish_out_of_order_become_records_in_session_order_with_their_events_read_as_they_end()
    {
        var results = Rotating(0).Concat(NoFill(1)).ToDictionary(r => r.Session);
        var seeds = results.Keys.OrderBy(s => s.Configuration).ThenBy(s => s.Index).ToList();
        var plan = new SimulationPlan(["c0.json", "c1.json"], 3, 1, 1, null, 4);
        // later sessions end first
        SessionResult Play(SessionSeed s, CancellationToken _)
        {
            // The first of the six sessions waits 120 ms and the last 20 ms, so the finishing
            // order tends to be the reverse of the session order.
            Thread.Sleep((seeds.Count - seeds.IndexOf(s)) * 20);
            return results[s];
        }
        var seen = new List<int>();
        using var player = new SessionPlayer(plan, Play, Spindle.Tools.Output.Terminal.Plain(TextWriter.Null));
        var records = player.Play(seeds, ["c0.json", "c1.json"], r => SessionRecord.Of(r, Sandbox), r =>
        {
            // The callback may come from several worker threads at once, and a `List` does not
            // allow concurrent adds.
            lock (seen) seen.Add(r.Events.Count);
        });

        Assert.Equal(seeds.Select(s => (s.Configuration, s.Index)), records.Select(r => (r.Configuration, r.Index)));
        // The networks are flattened to text so that records compare by content and not by
        // dictionary reference.
        static object Summary(SessionRecord r) => (r.Failure, r.Levels, r.Opportunities, r.Left, string.Join(",", r.Networks.Select(n => $"{n.Key}:{n.Value.Shows}:{n.Value.Requests}")));
        Assert.Equal(Records(Rotating(0), NoFill(1)).Select(Summary), records.Select(Summary));
        // The counts are 8 and 4 events for `Rotating`, 0 for its failed session and 3 for each
        // `NoFill` session. They are sorted because the callbacks come in no fixed order.
        Assert.Equal([0, 3, 3, 3, 4, 8], seen.Order());
    }

    [Fact]
    public void The_difference_pairs_the_seeds_both_played_is_zero_for_the_same_sessions_and_significant_for_a_loss_on_every_seed()
    {
        // the second configuration plays the failed seed of the first to the end: it is left out of the pairs
        var same = StudyEstimates.Of(Records(Rotating(0), Rotating(1).Take(2).Append(NoFill(1)[2])), ["a.json", "b.json"], new Bootstrap());
        // Three seeds were played, but the third failed in the first configuration, so only two
        // can be paired.
        Assert.Equal(2, same.Pairs);
        // A figure without a value on either side has no difference; it is read as 0 here and must
        // not be significant.
        Assert.All(same.Comparison, r => Assert.Equal((0.0, false), (r.Comparison.Difference ?? 0, r.Comparison.Significant)));
        Assert.Equal(new Interval(0, 0), same.Compared(StudyFigures.RevenuePerSession)!.Comparison.Ci95);

        var lost = StudyEstimates.Of(Records(Rotating(0), NoFill(1)), ["a.json", "b.json"], new Bootstrap());
        var rows = SimulationTables.Difference(lost, "a.json", "b.json").Rows.Select(r => string.Join(" | ", r)).ToList();
        // The pairs lose 50 and 100 points, and drawing one pair twice gives the ends of the
        // interval.
        Assert.Contains("fill rate (shows per opportunity) | 66.7% | 0.0% | -66.7 pp | -100.0 to -50.0 pp | yes", rows);
        Assert.Contains("  TopOn | 0.0% | 0.0% | 0.0 pp | 0.0 to 0.0 pp | no", rows);
        // Each seed loses exactly 0.0100, so resampling cannot move the difference.
        Assert.Contains("revenue per session | 0.0100 | 0.0000 | -0.0100 (-100.0%) | -0.0100 to -0.0100 | yes", rows);
        // The pairs differ by -1 and 0. The interval reaches 0, so a drop of a third is still not
        // significant.
        Assert.Contains("levels per session | 1.50 | 1.00 | -0.50 (-33.3%) | -1.00 to 0.00 | no", rows);
        // One side has no median, so no difference, interval or verdict can be given.
        Assert.Contains("request to ready, median | 2.00 s | - | - | - | -", rows);
        Assert.Equal("difference: b.json against a.json, paired over 2 seeds", SimulationTables.Difference(lost, "a.json", "b.json").Title);

        // without any eCPM there are no revenue rows
        var noEcpm = StudyEstimates.Of(Rotating(0).Select(r => SessionRecord.Of(r, AdSandboxSettings.Default)).ToList(), ["c0.json"], new Bootstrap());
        // Without an eCPM the revenue is unknown, not zero, so the figures are left out
        // altogether.
        Assert.False(noEcpm.HasRevenue);
        Assert.DoesNotContain(noEcpm.Configurations[0].Figures, f => f.Figure.Name is StudyFigures.Revenue or StudyFigures.RevenuePerSession);
    }

    [Fact]
    public void A_configuration_whose_sessions_all_failed_has_no_rates_or_means_and_its_rows_show_a_dash()
    {
        var study = StudyEstimates.Of(Records([SessionResult.Fail(Session(0, 0), "exit code 1, no summary line: no message")]), ["c0.json"], new Bootstrap());
        var c = study.Configurations[0];
        Assert.Equal((0, 1), (c.Sessions, c.Failed));

        var rows = Rows(SimulationTables.Configuration(c, "c0", study.Networks));
        // No session produced events, so no network is known and each row has the total column
        // only.
        foreach (var figure in new[] { StudyFigures.ShowRate, StudyFigures.RequestFillRate, StudyFigures.AdsPerSession, StudyFigures.LevelsPerSession,
                     "request to ready, median", "deaths per session" })
            Assert.Equal(["-"], rows[figure]);
    }

    [Fact]
    public void The_sandbox_reads_an_ecpm_per_network_and_unit_and_refuses_one_out_of_range()
    {
        var s = AdSandboxSettings.Parse("""
            {"defaults":{"ecpm":1.5},"networks":{"Admob":{"ecpm":9,"units":{"a2":{"ecpm":12.25}}},"TopOn":{}}}
            """, out var error);
        Assert.True(s is not null, error);
        // The most specific value wins: a2 has its own 12.25, a1 takes 9 from its network, and
        // TopOn, listed without a value, falls back to the default 1.5, as does the unlisted
        // Unity.
        Assert.Equal((9.0, 12.25, 1.5, 1.5), (s.For("Admob", "a1").Ecpm, s.For("Admob", "a2").Ecpm, s.For("TopOn", "t1").Ecpm, s.For("Unity", null).Ecpm));
        Assert.Null(AdSandboxSettings.Default.For("Admob", "a1").Ecpm);

        // A negative amount, one too large and a number in quotes; the message must give the full
        // path to the key.
        foreach (var bad in new[] { "-1", "1e9", "\"8\"" })
        {
            Assert.Null(AdSandboxSettings.Parse("""{"networks":{"Admob":{"ecpm":""" + bad + "}}}", out error));
            Assert.StartsWith("networks.Admob.ecpm must be", error);
        }
    }
}
