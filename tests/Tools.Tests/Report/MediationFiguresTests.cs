/*
 * Feeds hand-written ad events to MediationFigures and checks the counts, rates and latencies that
 * come out per unit and per network. Ad builds one event, Add takes events in order, and Unit
 * picks one unit's figures to compare. Order matters throughout: a ready or failure is matched
 * with the requests and readies before it in the same session. Some tests go on to ReportTables,
 * to see how the figures are printed, and the last one checks the interpolation in Percentiles by
 * itself.
 */
using Spindle.Tools.Report;

namespace Tools.Tests.Report;

public class MediationFiguresTests
{
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds an event at seconds after T0. Without a value the "event-value" key is left out
    /// altogether, which is how a failure without a message is made.
    /// </summary>
    private static EventRecord Ad(double at, string unitEvent, string adId, string name, string? value = null)
    {
        var fields = new Dictionary<string, string> { ["reporter"] = "unity", ["ad-id"] = adId, ["event-name"] = name };
        if (value is not null) fields["event-value"] = value;
        return new EventRecord(T0.AddSeconds(at), "umeng", unitEvent, fields);
    }

    /// <summary>
    /// Single throws when the id is missing or stands under two networks or ad types, so a test
    /// that reuses an id for two units can't use this helper.
    /// </summary>
    private static AdFigures Unit(MediationFigures m, string adId) => m.Units.Single(u => u.Unit.UnitId == adId).Figures;

    [Fact]
    public void Requests_are_answered_by_the_next_ready_or_failure_and_the_latency_is_the_time_between()
    {
        // Five requests: the ones at 0 and 6 are filled after 1.5 s and 0.5 s, those at 4 and 5
        // fail, and the one at 9 gets no answer.
        var m = new MediationFigures().Add([
            Ad(0, "TopOn-Interstitial", "t1", "request"),
            Ad(1.5, "TopOn-Interstitial", "t1", "onAdReady"),
            Ad(2, "TopOn-Interstitial", "t1", "onAdShow"),
            Ad(4, "TopOn-Interstitial", "t1", "onAdClosed", "AdClosed"),
            Ad(4, "TopOn-Interstitial", "t1", "request"),
            Ad(4.5, "TopOn-Interstitial", "t1", "onAdFailed", "no fill"),
            Ad(5, "TopOn-Interstitial", "t1", "request"),
            Ad(5.5, "TopOn-Interstitial", "t1", "onAdFailed", "no fill"),
            Ad(6, "TopOn-Interstitial", "t1", "request"),
            Ad(6.5, "TopOn-Interstitial", "t1", "onAdReady"),
            Ad(9, "TopOn-Interstitial", "t1", "request"),
        ]);
        var f = Unit(m, "t1");
        Assert.Equal((5, 2, 2, 1, 1, 1), (f.Requests, f.Fills, f.LoadErrors, f.Unanswered, f.Shows, f.Closes));
        // 2 fills of 5 requests; the unanswered request stays in the divisor.
        Assert.Equal(0.4, f.FillsPerRequest!.Value, 6);
        // Failures add no latency although they answer a request: the two 0.5 s failures are
        // missing here.
        Assert.Equal([1.5, 0.5], f.LatencySeconds);
        Assert.Equal(1.0, f.LatencyMedian!.Value, 6);
        // The "AdClosed" value of the close event is not taken for an error message.
        Assert.Equal(new Dictionary<string, int> { ["no fill"] = 2 }, f.Errors);
        Assert.Equal(0, f.SelfRequests);
    }

    [Fact]
    public void A_network_that_readies_by_itself_counts_its_answers_as_requests_and_a_failed_show_is_no_request()
    {
        // No request is ever sent. The readies at 0, 3 and 5 and the failures at 2 and 6.5 each
        // count as a request of their own. The failures at 1 and 4 meet a ready ad not yet shown,
        // so they are show errors and add no request.
        var m = new MediationFigures().Add([
            Ad(0, "Unity-Interstitial", "u1", "onAdReady"),
            Ad(1, "Unity-Interstitial", "u1", "onAdFailed", "show failed"),
            Ad(2, "Unity-Interstitial", "u1", "onAdFailed", "not ready"),
            Ad(3, "Unity-Interstitial", "u1", "onAdReady"),
            Ad(4, "Unity-Interstitial", "u1", "onAdFailed"),
            Ad(5, "Unity-Interstitial", "u1", "onAdReady"),
            Ad(6, "Unity-Interstitial", "u1", "onAdShow"),
            Ad(6.5, "Unity-Interstitial", "u1", "onAdFailed", "not ready"),
        ]);
        var f = Unit(m, "u1");
        Assert.Equal((5, 5, 3, 2, 2), (f.Requests, f.SelfRequests, f.Fills, f.LoadErrors, f.ShowErrors));
        // An answer nobody asked for has no start time, so the three fills give no latency and the
        // median is null rather than 0.
        Assert.Empty(f.LatencySeconds);
        Assert.Null(f.LatencyMedian);
        // Load and show errors share one dictionary by message, and the failure at 4, which has no
        // value, goes under "(no message)".
        Assert.Equal(new Dictionary<string, int> { ["show failed"] = 1, ["not ready"] = 2, ["(no message)"] = 1 }, f.Errors);
    }

    [Fact]
    public void Duplicated_events_pair_up_first_request_first()
    {
        // If the first ready used up both requests, the second would count as a self request and
        // SelfRequests would be 1.
        var m = new MediationFigures().Add([
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(1, "Admob-Interstitial", "a1", "onAdReady"),
            Ad(1, "Admob-Interstitial", "a1", "onAdReady"),
        ]);
        var f = Unit(m, "a1");
        Assert.Equal((2, 2, 0), (f.Requests, f.Fills, f.SelfRequests));
        Assert.Equal([1.0, 1.0], f.LatencySeconds);
    }

    [Fact]
    public void Where_the_time_goes_back_a_new_session_starts_and_old_requests_stay_unanswered()
    {
        // The second event is 100 s earlier than the first, which starts a new session. The ready
        // can't answer the request across that border, so it becomes a self request and the old
        // request stays unanswered.
        var m = new MediationFigures().Add([
            Ad(100, "Admob-Interstitial", "a1", "request"),
            Ad(0, "Admob-Interstitial", "a1", "onAdReady"),
        ]);
        var f = Unit(m, "a1");
        Assert.Equal(2, m.Sessions);
        Assert.Equal((2, 1, 1, 1), (f.Requests, f.SelfRequests, f.Fills, f.Unanswered));
        Assert.Empty(f.LatencySeconds);

        // The next event has the same time as the last one, so the clock alone would not start a
        // session; EndSession does. Figures from before are kept: self requests go from 1 to 2.
        m.EndSession();
        m.Add(Ad(0, "Admob-Interstitial", "a1", "onAdReady"));
        Assert.Equal(3, m.Sessions);
        Assert.Equal(2, Unit(m, "a1").SelfRequests);
    }

    [Fact]
    public void Networks_sum_their_units_and_other_events_are_only_counted()
    {
        var m = new MediationFigures().Add([
            new EventRecord(T0, "umeng", "ADSHOW_levelend_it_load", new Dictionary<string, string> { ["reporter"] = "unity" }),
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(1, "Admob-Interstitial", "a1", "onAdReady"),
            Ad(1, "Admob-RewardVideo", "a2", "request"),
            Ad(4, "Admob-RewardVideo", "a2", "onAdReady"),
            Ad(4, "Admob-Banner", "a3", "request"),
            Ad(5, "Admob-Banner", "a3", "onAdFailed", "timeout"),
            Ad(5, "TopOn-Banner", "t1", "request"),
        ]);
        // The ADSHOW event has no ad unit, so it counts in Events and not in AdEvents.
        Assert.Equal((8, 7, 1), (m.Events, m.AdEvents, m.Sessions));
        Assert.Equal(["Admob", "TopOn"], m.Networks.Select(n => n.Network));
        var admob = m.Networks[0].Figures;
        Assert.Equal((3, 2, 1), (admob.Requests, admob.Fills, admob.ErrorCount));
        // The network's percentiles come from its units' pooled latencies, 1 s and 3 s: the median
        // is 2 and the 95th percentile 1 + 0.95 * 2 = 2.9.
        Assert.Equal(2.0, admob.LatencyMedian!.Value, 6);
        Assert.Equal(2.9, admob.Latency95!.Value, 6);
        // Units are ordered by network first: the last Banner is TopOn's.
        Assert.Equal(["Banner", "Interstitial", "RewardVideo", "Banner"], m.Units.Select(u => u.Unit.Format));
        Assert.Null(m.Networks[1].Figures.LatencyMedian);
        // One request without an answer gives a fill rate of 0; null is kept for units with no
        // requests at all.
        Assert.Equal(0.0, m.Networks[1].Figures.FillsPerRequest);
    }

    /// <summary>
    /// One unit's events in turn, a second apart: R request, A ready, F failure, S show; "|" ends the session and "&lt;"
    /// sets the clock back (a new run in the same data folder).
    /// </summary>
    private static MediationFigures Play(string events)
    {
        var m = new MediationFigures();
        // Starts above zero so that "<", which sets the clock to 0, really goes back in time.
        double at = 100;
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                // Here continue belongs to the foreach: the two marks change the state and add no
                // event.
                case "|": m.EndSession(); continue;
                case "<": at = 0; continue;
            }
            string name = e switch { "R" => "request", "A" => "onAdReady", "F" => "onAdFailed", "S" => "onAdShow", _ => throw new ArgumentException(e) };
            // The clock moves on after the event is built, so the first event is at 100, or at 0
            // after "<".
            m.Add(Ad(at++, "Unity-Interstitial", "u1", name, e == "F" ? "no fill" : null));
        }
        return m;
    }

    [Theory]
    // a failure answering a request, or while nothing is loaded, is a load error (a request of its own when unasked)
    [InlineData("R F", 1, 1, 0, 0.0)]
    [InlineData("F", 1, 1, 0, 0.0)]
    [InlineData("A S F", 2, 1, 0, 0.5)]
    // a ready ad asked for again is no longer held: the failures after it fail loads
    [InlineData("A R F F", 3, 2, 0, 1.0 / 3)]
    // a new session holds nothing of the last one's
    [InlineData("A | F", 2, 1, 0, 0.5)]
    [InlineData("A < F", 2, 1, 0, 0.5)]
    // a failure while a ready ad waits unshown fails its show
    [InlineData("A F", 1, 0, 1, 1.0)]
    [InlineData("R A F", 1, 0, 1, 1.0)]
    [InlineData("A F F", 2, 1, 1, 0.5)]
    public void A_failure_fails_a_load_unless_a_ready_ad_waits_unshown(string events, int requests, int loadErrors, int showErrors, double fillRate)
    {
        // "A F F" traced: A is an unasked fill (request 1), the first F fails its show, and the
        // second F finds nothing held and is an unasked load error (request 2). That makes 2
        // requests, 1 load error, 1 show error and a fill rate of 1/2.
        var f = Unit(Play(events), "u1");
        Assert.Equal((requests, loadErrors, showErrors), (f.Requests, f.LoadErrors, f.ShowErrors));
        Assert.Equal(fillRate, f.FillsPerRequest!.Value, 9);
        // ErrorCount takes load and show errors together, so it equals the number of F's whichever
        // way they were sorted.
        Assert.Equal(events.Count(c => c == 'F'), f.ErrorCount);
    }

    [Fact]
    public void A_network_sums_every_figure_of_its_units_and_its_row_shows_them()
    {
        // In a1 the ready at 5 is unasked and the failure at 6 fails its show. In a2 the last ad
        // was already shown, so the failure at 13 is an unasked load error. Each unit thus ends
        // with 3 requests, one of them its own.
        var m = new MediationFigures().Add([
            Ad(0, "Admob-Interstitial", "a1", "request"),
            Ad(1, "Admob-Interstitial", "a1", "onAdReady"),
            Ad(2, "Admob-Interstitial", "a1", "onAdShow"),
            Ad(3, "Admob-Interstitial", "a1", "onAdClosed"),
            Ad(3, "Admob-Interstitial", "a1", "request"),
            Ad(4, "Admob-Interstitial", "a1", "onAdFailed", "no fill"),
            Ad(5, "Admob-Interstitial", "a1", "onAdReady"),
            Ad(6, "Admob-Interstitial", "a1", "onAdFailed", "show failed"),
            Ad(6, "Admob-RewardVideo", "a2", "request"),
            Ad(9, "Admob-RewardVideo", "a2", "onAdReady"),
            Ad(10, "Admob-RewardVideo", "a2", "onAdShow"),
            Ad(11, "Admob-RewardVideo", "a2", "onAdClosed"),
            Ad(11, "Admob-RewardVideo", "a2", "request"),
            Ad(11.5, "Admob-RewardVideo", "a2", "onAdReady"),
            Ad(12, "Admob-RewardVideo", "a2", "onAdShow"),
            Ad(13, "Admob-RewardVideo", "a2", "onAdClosed"),
            Ad(13, "Admob-RewardVideo", "a2", "onAdFailed", "no fill"),
        ]);
        var a1 = Unit(m, "a1");
        Assert.Equal((3, 1, 2, 1, 1, 1, 1), (a1.Requests, a1.SelfRequests, a1.Fills, a1.LoadErrors, a1.ShowErrors, a1.Shows, a1.Closes));

        var (network, f) = Assert.Single(m.Networks);
        Assert.Equal("Admob", network);
        Assert.Equal((6, 2, 4, 2, 1, 3, 3), (f.Requests, f.SelfRequests, f.Fills, f.LoadErrors, f.ShowErrors, f.Shows, f.Closes));
        Assert.Equal(0, f.Unanswered);
        // Latencies are joined unit by unit and left unsorted; a percentile has to sort them
        // itself.
        Assert.Equal([1.0, 3.0, 0.5], f.LatencySeconds);
        Assert.Equal(new Dictionary<string, int> { ["no fill"] = 2, ["show failed"] = 1 }, f.Errors);
        // requests, fills, fills/req, median, p95, shows, closes, load errors, show errors, est. revenue (no prices: "-")
        Assert.Equal(["Admob", "6", "4", "66.7%", "1.00 s", "2.80 s", "3", "3", "2", "1", "-"], Assert.Single(ReportTables.Networks(m).Rows));
        // a2's latencies are 3 and 0.5 s: the median is 1.75, and the 95th percentile 0.5 + 0.95 *
        // 2.5 = 2.875, printed as 2.88.
        Assert.Equal(["Admob", "RewardVideo", "a2", "3", "2", "66.7%", "1.75 s", "2.88 s", "2", "2", "1", "0", "-", "-"], ReportTables.Units(m).Rows[1]);
        // priced per unit: 1 show at 10 and 2 at 20 per thousand
        var prices = new Spindle.Platform.AdNetworks.AdSandboxSettings()
            .WithUnit("Admob", "a1", new() { Ecpm = 10 }).WithUnit("Admob", "a2", new() { Ecpm = 20 });
        // The network's revenue is the sum over its units at their own prices: 1 * 10 / 1000 + 2 *
        // 20 / 1000 = 0.05.
        Assert.Equal("0.0500", Assert.Single(ReportTables.Networks(m, prices).Rows)[^1]);
        Assert.Equal(["0.0400", "20.00"], ReportTables.Units(m, prices).Rows[1][^2..]);
        // Messages are counted per unit here, so "no fill" has a row for a1 and another for a2,
        // while the network's figures above merge them into 2.
        Assert.Equal([["Admob", "a1", "no fill", "1"], ["Admob", "a1", "show failed", "1"], ["Admob", "a2", "no fill", "1"]],
            ReportTables.Errors(m).Rows);
    }

    /// <summary>
    /// Event name, ad-id and event-name; a null leaves the field out, while "" writes it empty.
    /// </summary>
    public static TheoryData<string, string?, string?> NotAdUnitEvents => new()
    {
        { "TopOn-Interstitial", null, "request" },
        { "TopOn-Interstitial", "t1", null },
        { "TopOn-Interstitial", "t1", "" },
        { "-Interstitial", "t1", "request" },
        { "TopOn-", "t1", "request" },
        { "TopOnInterstitial", "t1", "request" },
        { "ADSHOW_levelend_it_show", "t1", "request" },
    };

    [Theory]
    [MemberData(nameof(NotAdUnitEvents))]
    public void An_event_without_a_network_an_ad_type_a_unit_or_an_event_name_is_only_counted(string name, string? adId, string? eventName)
    {
        var fields = new Dictionary<string, string>();
        if (adId is not null) fields["ad-id"] = adId;
        if (eventName is not null) fields["event-name"] = eventName;
        // The valid second event shows that a rejected one does not stop the reading, and it
        // accounts for the single unit and network below.
        var m = new MediationFigures().Add([new EventRecord(T0, "umeng", name, fields), Ad(1, "TopOn-Interstitial", "t2", "request")]);

        Assert.Equal((2, 1), (m.Events, m.AdEvents));
        Assert.Equal(new AdUnitKey("TopOn", "Interstitial", "t2"), Assert.Single(m.Units).Unit);
        Assert.Equal(1, Assert.Single(m.Networks).Figures.Requests);
    }

    [Fact]
    public void Without_requests_a_unit_has_no_fill_rate_and_its_rows_show_a_dash()
    {
        // a show and a close seen without the load before them (the events file started late)
        var m = new MediationFigures().Add([
            Ad(0, "TopOn-Interstitial", "t1", "onAdShow"),
            Ad(1, "TopOn-Interstitial", "t1", "onAdClosed"),
        ]);
        var f = Unit(m, "t1");
        Assert.Equal((0, 1, 1), (f.Requests, f.Shows, f.Closes));
        // With no requests the rate is 0 / 0, so it is null and printed as "-", not as 0.0%.
        Assert.Null(f.FillsPerRequest);
        Assert.Null(m.Networks[0].Figures.FillsPerRequest);
        Assert.Equal(["TopOn", "0", "0", "-", "-", "-", "1", "1", "0", "0", "-"], Assert.Single(ReportTables.Networks(m).Rows));
        // Cell 5 is fills/req, after network, ad type, unit, requests and fills.
        Assert.Equal("-", ReportTables.Units(m).Rows[0][5]);
    }

    /// <summary>
    /// The position is fraction * (count - 1) in the sorted samples. For 1 to 20 at 0.95 it is
    /// 18.05, a twentieth of the way from 19 to 20, so 19.05. One sample is its own percentile, and
    /// no samples give null.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0.5, null)]
    [InlineData(new[] { 3.0 }, 0.95, 3.0)]
    [InlineData(new[] { 2.0, 1.0 }, 0.5, 1.5)]
    [InlineData(new[] { 5.0, 1.0, 3.0 }, 0.5, 3.0)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 0.95, 19.05)]
    public void Percentiles_interpolate_between_the_nearest_samples(double[] samples, double fraction, double? expected)
    {
        var p = Percentiles.Of(samples, fraction);
        if (expected is null) Assert.Null(p);
        else Assert.Equal(expected.Value, p!.Value, 9);
    }
}
