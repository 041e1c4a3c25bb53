using Spindle.Tools.Report;

namespace Tools.Tests.Report;

public class MediationFiguresTests
{
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static EventRecord Ad(double at, string unitEvent, string adId, string name, string? value = null)
    {
        var fields = new Dictionary<string, string> { ["reporter"] = "unity", ["ad-id"] = adId, ["event-name"] = name };
        if (value is not null) fields["event-value"] = value;
        return new EventRecord(T0.AddSeconds(at), "umeng", unitEvent, fields);
    }

    private static AdFigures Unit(MediationFigures m, string adId) => m.Units.Single(u => u.Unit.UnitId == adId).Figures;

    [Fact]
    public void Requests_are_answered_by_the_next_ready_or_failure_and_the_latency_is_the_time_between()
    {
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
        Assert.Equal(0.4, f.FillsPerRequest!.Value, 6);
        Assert.Equal([1.5, 0.5], f.LatencySeconds);
        Assert.Equal(1.0, f.LatencyMedian!.Value, 6);
        Assert.Equal(new Dictionary<string, int> { ["no fill"] = 2 }, f.Errors);
        Assert.Equal(0, f.SelfRequests);
    }

    [Fact]
    public void A_network_that_readies_by_itself_counts_its_answers_as_requests_and_a_failed_show_is_no_request()
    {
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
        Assert.Empty(f.LatencySeconds);
        Assert.Null(f.LatencyMedian);
        Assert.Equal(new Dictionary<string, int> { ["show failed"] = 1, ["not ready"] = 2, ["(no message)"] = 1 }, f.Errors);
    }

    [Fact]
    public void Duplicated_events_pair_up_first_request_first()
    {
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
        var m = new MediationFigures().Add([
            Ad(100, "Admob-Interstitial", "a1", "request"),
            Ad(0, "Admob-Interstitial", "a1", "onAdReady"),
        ]);
        var f = Unit(m, "a1");
        Assert.Equal(2, m.Sessions);
        Assert.Equal((2, 1, 1, 1), (f.Requests, f.SelfRequests, f.Fills, f.Unanswered));
        Assert.Empty(f.LatencySeconds);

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
        Assert.Equal((8, 7, 1), (m.Events, m.AdEvents, m.Sessions));
        Assert.Equal(["Admob", "TopOn"], m.Networks.Select(n => n.Network));
        var admob = m.Networks[0].Figures;
        Assert.Equal((3, 2, 1), (admob.Requests, admob.Fills, admob.ErrorCount));
        Assert.Equal(2.0, admob.LatencyMedian!.Value, 6);
        Assert.Equal(2.9, admob.Latency95!.Value, 6);
        Assert.Equal(["Banner", "Interstitial", "RewardVideo", "Banner"], m.Units.Select(u => u.Unit.Format));
        Assert.Null(m.Networks[1].Figures.LatencyMedian);
        Assert.Equal(0.0, m.Networks[1].Figures.FillsPerRequest);
    }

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
