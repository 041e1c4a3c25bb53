/*
 * Tests the simulated networks themselves: when events arrive, how failures and faults look to a
 * placement, and how settings are read, merged and written. Time is simulated and moves only
 * through Advance or the environment's Deliver, so latencies are exact and no test waits in real
 * time. Most tests choose the unit settings first, start a placement, advance, and then read
 * states and listener calls. The last two build their own AdSandbox without a manager, to look at
 * settings and held shows alone.
 */
using Ads.Tests.Support;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.AdNetworks.Unity;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>The simulated networks under their sandbox settings: timing, bad fill, faults and the settings file.</summary>
[Collection(AdsCollection.Name)]
public sealed class SandboxTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Use replaces it in tests that need other settings.
    /// </summary>
    private AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Disposes the old environment before making the new one, so two are never alive together.
    /// Call it first in a test, as anything done to the earlier environment is lost.
    /// </summary>
    private void Use(AdUnitSettings s)
    {
        _env.Dispose();
        _env = new AdsEnv(s);
    }

    private static readonly (string, string, int, int)[] EveryNetwork =
        [("Admob", "a1", 0, 1), ("TopOn", "t1", 18000000, 1), ("Unity", "u1", 0, 0)];

    [Fact]
    public void EventsArriveInLaterFramesNeverInsideTheCall()
    {
        // Equal minimum and maximum latency take chance out of the timing: nothing has arrived at
        // 0.4 s, and the load has arrived at 0.6 s.
        Use(new AdUnitSettings { LatencyMin = 0.5, LatencyMax = 0.5 });
        var p = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("Admob", "a1", 0, 0))).getPlacement("pos")!;
        var listener = new RecordingListener();
        p.load(null, listener);
        Assert.Empty(listener.Calls);
        _env.Sandbox.Advance(0.4);
        Assert.Empty(listener.Calls);
        _env.Sandbox.Advance(0.2);
        Assert.Equal(["loaded 3 pos"], listener.Calls);

        p.show(null, listener);
        // Still the single loaded call: the show event is not raised inside show either, but in
        // the next advance, however short.
        Assert.Single(listener.Calls);
        _env.Sandbox.Advance(0.016);
        Assert.Equal("showed 3 pos", listener.Calls[^1]);
    }

    /// <summary>
    /// With both rates at 0, loads end in "No fill". With both at 1 the error wins over the certain
    /// fill, so that case never loads either.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(1.0, 1.0)]
    public void NoFillOrErrorsOnlyNeverThrowAndNeverShow(double fill, double error)
    {
        Use(new AdUnitSettings { FillRate = fill, ErrorRate = error, LatencyMin = 0.1, LatencyMax = 0.3 });
        var ex = Record.Exception(() =>
        {
            var m = _env.Start(AdsEnv.Config("pos", "Interstitial", "Rotate", EveryNetwork));
            var p = m.getPlacement("pos")!;
            for (int round = 0; round < 5; round++)
            {
                p.loadAndShow(null, new RecordingListener());
                // 30 steps of 0.05 s make 1.5 s, well over the longest latency of 0.3 s, so the
                // answers are in before the checks. The five rounds also cover loading again after
                // a failure.
                for (int f = 0; f < 30; f++) _env.Sandbox.Advance(0.05);
                Assert.False(p.isLoaded);
                Assert.False(p.show(null, null));
            }
        });
        Assert.Null(ex);
        Assert.Equal(0, _env.Stats.Get("ads_shown"));
        var expected = error > 0 ? "Simulated network error" : "No fill";
        Assert.Contains(_env.Reports, r => r.Param.EndsWith("|event-value," + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void NeverAnsweringLoadStaysLoading()
    {
        Use(new AdUnitSettings { NeverAnswers = true });
        var p = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("TopOn", "t1", 0, 0))).getPlacement("pos")!;
        p.load(null, null);
        _env.Deliver();
        _env.Sandbox.Advance(60);
        p.load(null, null);
        Assert.Equal(AdvertBaseController.STATE_LOADING, p.Controllers[0].State);
        // The second load, a minute later, adds no further request, because the controller still
        // counts as loading.
        Assert.Single(_env.Sandbox.PendingLoads);
    }

    [Fact]
    public void DuplicateEventsAreDeliveredTwice()
    {
        Use(new AdUnitSettings { DuplicateEvents = true, LatencyMin = 0, LatencyMax = 0 });
        var p = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("TopOn", "t1", 0, 0))).getPlacement("pos")!;
        var listener = new RecordingListener();
        var ex = Record.Exception(() =>
        {
            p.loadAndShow(null, listener);
            _env.Deliver();
        });
        Assert.Null(ex);
        // The placement does not filter repeats: a doubled network event reaches the listener
        // twice, so listeners have to bear that.
        Assert.Equal(2, listener.Calls.Count(c => c == "loaded 3 pos"));
    }

    [Fact]
    public void UnityReadiesItsListedPlacementsAfterStartUp()
    {
        // Must come before the manager starts, since the listed placements are readied by Unity's
        // start-up and not by a load request.
        _env.Sandbox.LoadSettingsText("{\"networks\":{\"Unity\":{\"latency\":[0.2,0.2],\"placements\":[\"u1\"]}}}", "test");
        var m = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("Unity", "u1", 0, 0)));
        var listener = new RecordingListener();
        m.getPlacement("pos")!.load(null, listener);
        // Load has been called, but the 0.2 s latency has not passed. After 0.3 s the placement is
        // ready and the waiting load is reported.
        Assert.False(_env.Unity.IsReady("u1"));
        _env.Sandbox.Advance(0.3);
        Assert.True(_env.Unity.IsReady("u1"));
        Assert.Contains("loaded 3 pos", listener.Calls);
    }

    [Fact]
    public void HeadlessFullScreenAdsCloseByThemselves()
    {
        // The automatic close at 1 s comes long before the end of the 5 s video. The reward is
        // still given, since a headless show ends with its configured outcome and not by watched
        // time.
        Use(new AdUnitSettings { LatencyMin = 0.1, LatencyMax = 0.1, AutoCloseSeconds = 1.0, VideoSeconds = 5 });
        _env.Sandbox.Headless = true;
        var p = _env.Start(AdsEnv.Config("pos", "RewardVideo", "Priority", ("TopOn", "t1", 0, 0))).getPlacement("pos")!;
        var listener = new RecordingListener();
        p.loadAndShow(null, listener);
        for (int f = 0; f < 20; f++) _env.Sandbox.Advance(0.1);
        Assert.Equal(["loaded 5 pos", "showed 5 pos", "rewarded 5 pos", "finished 5 pos"], listener.Calls);
        Assert.False(_env.Sandbox.FullScreenUp);
        Assert.Equal(1, _env.Stats.Get("ads_shown"));
    }

    /// <summary>
    /// The cases are text that is no JSON, a root that is not an object, a rate above 1, a latency
    /// range in the wrong order, an unknown outcome, and a key in the wrong case ("fillrate").
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"defaults\":{\"fillRate\":2}}")]
    [InlineData("{\"defaults\":{\"latency\":[2,1]}}")]
    [InlineData("{\"defaults\":{\"showOutcome\":\"maybe\"}}")]
    [InlineData("{\"networks\":{\"TopOn\":{\"fillrate\":0.5}}}")]
    public void BadSettingsKeepTheEarlierOnesWithOneLine(string text)
    {
        var before = _env.Sandbox.Settings;
        Assert.False(_env.Sandbox.LoadSettingsText(text, "bad.json"));
        // The same object, not an equal one: a bad file is refused whole, and no part of it is
        // applied.
        Assert.Same(before, _env.Sandbox.Settings);
        Assert.Single(_env.Lines(LogSeverity.Error), l => l.Contains("bad.json", StringComparison.Ordinal));
    }

    [Fact]
    public void UnitSettingsOverrideTheirNetwork()
    {
        Assert.True(_env.Sandbox.LoadSettingsText(
            "{\"defaults\":{\"fillRate\":0.5},\"networks\":{\"TopOn\":{\"errorRate\":0.25,\"units\":{\"t9\":{\"showOutcome\":\"skipped\"}}}}}", "s"));
        var s = _env.Sandbox.Settings;
        // Settings merge in three layers: defaults, network, unit. Admob has only the defaults,
        // 0.5 and 0. TopOn keeps the fill rate of 0.5 and adds an error rate of 0.25. Unit t9
        // keeps that 0.25 and changes only the outcome.
        Assert.Equal((0.5, 0.0), (s.For("Admob", "x").FillRate, s.For("Admob", "x").ErrorRate));
        Assert.Equal((0.5, 0.25, ShowOutcome.Finished), (s.For("TopOn", "x").FillRate, s.For("TopOn", "x").ErrorRate, s.For("TopOn", "x").ShowOutcome));
        Assert.Equal((0.25, ShowOutcome.Skipped), (s.For("TopOn", "t9").ErrorRate, s.For("TopOn", "t9").ShowOutcome));
    }

    /// <summary>
    /// Reads the real asset files copied beside the test assembly, so a mistake in either file, or
    /// a renamed position, fails here.
    /// </summary>
    [Fact]
    public void PackagedSandboxAndAdvertConfigurationLoad()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Assert.True(_env.Sandbox.LoadSettingsFile(Path.Combine(assets, AdSandbox.PackagedSettingsFile)), "packaged adsandbox.json missing or invalid");
        Assert.Contains("levelend_video", _env.Sandbox.Settings.KnownUnits("Unity"));

        var cfg = File.ReadAllText(Path.Combine(assets, "StreamingAssets", "adcfg.json"));
        var m = _env.Start(cfg);
        Assert.DoesNotContain(_env.Lines(LogSeverity.Error), l => l.Contains("AdvertManager", StringComparison.Ordinal) || l.Contains("adver", StringComparison.Ordinal));
        // This position must draw on three different networks, not merely hold three units.
        Assert.Equal(3, m.getPlacement("levelend_it")!.Controllers.Select(c => c.m_source).Distinct().Count());
        Assert.NotNull(m.getPlacement("gethint_rv"));
        foreach (var pos in new[] { AdvertManager.ADPOSITION_DEFSPLASH, AdvertManager.ADPOSITION_DEFSETUPBANNER, AdvertManager.ADPOSITION_DEFSETUPRETINTERSTITIAL })
            Assert.NotEmpty(m.getPlacement(pos)!.Controllers);
    }

    [Fact]
    public void LiveSwitchesChangeTheNextLoadsOfANetworkAndItsUnitsAndOutlastANewSettingsFile()
    {
        Use(new AdUnitSettings { FillRate = 1, LatencyMin = 0.1, LatencyMax = 0.1 });
        var p = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("TopOn", "t1", 0, 0), ("Admob", "a1", 0, 0))).getPlacement("pos")!;
        // Set before the new settings are loaded, to show that switches stay in force over them,
        // even where the file has an entry for the unit itself.
        _env.Sandbox.SetSwitches("TopOn", new AdNetworkSwitches { FillRate = 0, Latency = (2, 2) });
        Assert.True(_env.Sandbox.LoadSettingsText("""{"defaults":{"fillRate":1,"latency":[0.1,0.1]},"networks":{"TopOn":{"units":{"t1":{"errorRate":0}}}}}""", "test"));
        p.load(null, null);
        _env.Sandbox.Advance(1);
        // After 1 s Admob has answered at its 0.1 s latency, while TopOn waits for the 2 s given
        // by its switch.
        Assert.Equal((AdvertBaseController.STATE_LOADING, AdvertBaseController.STATE_LOADED), (p.Controllers[0].State, p.Controllers[1].State));
        _env.Sandbox.Advance(1.1);
        // At 2.1 s the answer is in, and the switched fill rate of 0 makes it a failure.
        Assert.Equal(AdvertBaseController.STATE_ERROR, p.Controllers[0].State);

        // None lifts the switches, so the next load follows the settings file again and fills
        // after 0.1 s.
        _env.Sandbox.SetSwitches("TopOn", AdNetworkSwitches.None);
        p.load(null, null);
        _env.Sandbox.Advance(0.2);
        Assert.Equal(AdvertBaseController.STATE_LOADED, p.Controllers[0].State);
        // Values set from code throw when out of range, whereas a bad settings file is refused
        // with false and a log line.
        Assert.Throws<ArgumentOutOfRangeException>(() => _env.Sandbox.SetSwitches("TopOn", new AdNetworkSwitches { FillRate = 1.5 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => _env.Sandbox.SetSwitches("TopOn", new AdNetworkSwitches { Latency = (3, 1) }));
    }

    [Fact]
    public void TheSettingsInForceWrittenAsAFileReadBackToTheSameAnswers()
    {
        var settings = AdSandboxSettings.Parse("""
            {"defaults":{"fillRate":0.9,"errorRate":0.05,"latency":[0.3,1.2],"showOutcome":"skipped"},
             "networks":{"Unity":{"latency":[0.5,2],"placements":["v1"],"units":{"v2":{"neverAnswers":true,"errorMessage":"x"}}},
                         "Admob":{"duplicateEvents":true,"autoCloseSeconds":0}}}
            """, out var error)!;
        Assert.True(settings is not null, error);
        var sandbox = new AdSandbox(new RandomSource(1));
        sandbox.UseSettings(settings);
        // The switches are set on top of the parsed settings, so the written text has to contain
        // the merged result. TopOn does not appear in the parsed text at all.
        sandbox.SetSwitches("TopOn", new AdNetworkSwitches { ErrorRate = 1 });
        sandbox.SetSwitches("Unity", new AdNetworkSwitches { FillRate = 0.25 });

        var again = AdSandboxSettings.Parse(sandbox.SettingsJson(), out error);
        Assert.True(again is not null, error);
        // The pairs cover a listed placement, a unit with its own entry, networks asked without a
        // unit, a network known only by its switch, and one known to neither, which falls back to
        // the defaults.
        foreach (var (network, unit) in new[] { ("Unity", "v1"), ("Unity", "v2"), ("Unity", (string?)null), ("Admob", null), ("TopOn", "t9"), ("Other", null) })
            Assert.Equal(sandbox.SettingsFor(network, unit), again.For(network, unit));
        // Units listed under "placements" and those with their own entry under "units" both count
        // as known.
        Assert.Equal(["v1", "v2"], again.KnownUnits("Unity"));
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("failed")]
    public void ClosedShowsAreLetGoSoASessionOfShowsHoldsNone(string outcome)
    {
        var sandbox = new AdSandbox(new RandomSource(3)) { Headless = true };
        var settings = AdSandboxSettings.Parse("{\"defaults\":{\"showOutcome\":\"" + outcome + "\",\"autoCloseSeconds\":0.5}}", out var error);
        Assert.True(settings is not null, error);
        sandbox.UseSettings(settings);
        int closed = 0, failed = 0;
        for (int show = 0; show < 200; show++)
        {
            sandbox.BeginShow("Admob", AdFormat.Interstitial, "a1", new AdShowCallbacks { Closed = _ => closed++, Failed = (_, _) => failed++ });
            // 40 frames are about 0.67 s, more than the 0.5 s automatic close, so each show is
            // over before the next begins.
            for (int frame = 0; frame < 40; frame++) sandbox.Advance(1 / 60.0);
        }
        // Each show ends through exactly one callback, closed or failed, so the two counts add up
        // to the number of shows.
        Assert.Equal(200, closed + failed);
        // Failed shows must be released as well as closed ones, or a long session would keep
        // gathering them.
        Assert.Equal(0, sandbox.ShowsHeld);
        Assert.False(sandbox.FullScreenUp);
    }
}
