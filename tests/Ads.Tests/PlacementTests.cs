/*
 * Checks which unit a placement shows, when it refuses, and what it passes on to its listener and
 * the log. Most tests put FakeUnit objects straight into a placement, which allows exact counts of
 * loads, shows and readiness reads. Rotation across a restart and the showing of several units go
 * through the manager and the sandbox instead. Exact log lines are part of what is checked, so
 * rewording one in the placement breaks tests here. Shared state such as stored preferences and
 * the run count lives in the environment and must be set before the call that reads it.
 */
using Ads.Tests.Support;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>Show types, gates and event relay of a placement.</summary>
[Collection(AdsCollection.Name)]
public sealed class PlacementTests : IDisposable
{
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Launch count 0 and the show switch on leave both gates open, so only the show type and the
    /// units decide the result.
    /// </summary>
    private static AdvertPlacement Placement(int showType, params FakeUnit[] units) =>
        Placement(showType, 0, true, units);

    /// <summary>
    /// Skips configuration parsing and adds the units to the placement's own list, whose order is
    /// the index order used by the show types.
    /// </summary>
    private static AdvertPlacement Placement(int showType, int launch, bool ifShow, params FakeUnit[] units)
    {
        var p = new AdvertPlacement(AdvertManager.ADTYPE_INTERSTITIAL, "pos", showType, launch, ifShow, false);
        p.m_controllerList.AddRange(units);
        return p;
    }

    private static FakeUnit[] Units(int n, bool ready = true) =>
        Enumerable.Range(0, n).Select(i => new FakeUnit("u" + i) { Ready = ready }).ToArray();

    /// <summary>
    /// Gives a message the form it has in the log under the placement's tag, so tests can compare
    /// whole lines.
    /// </summary>
    private static string P(string msg) => AdsEnv.Q(AdvertPlacement.TAG, msg);

    [Fact]
    public void PriorityShowsTheFirstLoadedUnitAndAsksTheOthersToLoad()
    {
        var a = new FakeUnit("a");
        var b = new FakeUnit("b") { Ready = true };
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, a, b);
        Assert.True(p.show(null, null));
        Assert.Equal((0, 1), (a.Shows, b.Shows));
        // The passed-over unit is asked to load, so it may be ready for a later show.
        Assert.Equal(1, a.Loads);
        var lines = _env.Messages.Where(m => m.StartsWith("QORVMSG " + AdvertPlacement.TAG, StringComparison.Ordinal)).ToList();
        // The search writes its starting index and then a line for the unit that was not loaded.
        // Unit 1, which is shown, adds no line of its own.
        Assert.Equal([P("AdvertPlacement show get show index 0"), P("AdvertPlacement show index 0 Loaded false")], lines);
    }

    [Fact]
    public void IsLoadedReadsEveryUnit()
    {
        var units = Units(3);
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, units);
        Assert.True(p.isLoaded);
        // The first unit alone would settle the answer, yet all three are read once: the check
        // must not stop at the first loaded unit.
        Assert.All(units, u => Assert.Equal(1, u.LoadedReads));
    }

    [Fact]
    public void RotationGoesOnAfterARestartFromTheStoredIndex()
    {
        var cfg = AdsEnv.Config("rot", "Interstitial", "Rotate", ("TopOn", "t0", 0, 0), ("TopOn", "t1", 0, 0), ("TopOn", "t2", 0, 0));
        // Starts a manager from the same configuration and loads all three units, so that
        // readiness never influences which one rotation picks.
        AdvertPlacement Fresh()
        {
            var p = _env.Start(cfg).getPlacement("rot")!;
            p.load(null, null);
            foreach (var id in new[] { "t0", "t1", "t2" }) _env.Sandbox.FillLoad("TopOn", id);
            _env.Deliver();
            return p;
        }

        int Shown(AdvertPlacement p)
        {
            Assert.True(p.show(null, null));
            // Takes the number out of the newest show's unit id: "t2" gives 2.
            return int.Parse(_env.Sandbox.ActiveShows.Last().UnitId![1..]);
        }

        const string key = QORVUtil.PREFERENCE_TAG_LASTSHOWINDEX + "rot";
        var p = Fresh();
        Assert.Equal(0, Shown(p));
        // The stored index runs one show behind. Showing t0 stores nothing, showing t1 stores 0,
        // and showing t2 stores 1.
        Assert.False(_env.Prefs.HasKey(key));
        Assert.Equal(1, Shown(p));
        Assert.Equal(0, _env.Prefs.GetInt(key));
        Assert.Equal(2, Shown(p));
        Assert.Equal(1, _env.Prefs.GetInt(key));

        _env.Restart();
        // The new manager finds 1 in the preferences and goes on from the next index, so t2 is
        // shown again.
        Assert.Equal(2, Shown(Fresh()));
    }

    [Fact]
    public void RotationWithAStoredIndexOutOfRangeStartsAtZero()
    {
        // Index 7 cannot belong to a list of three units, as may happen when a configuration gets
        // shorter; rotation then begins at unit 0.
        _env.Prefs.SetInt(QORVUtil.PREFERENCE_TAG_LASTSHOWINDEX + "pos", 7);
        var units = Units(3);
        Assert.True(Placement(AdvertPlacement.SHOWTYPE_ROTATE, units).show(null, null));
        Assert.Equal(1, units[0].Shows);
    }

    [Fact]
    public void RandomStartsAtADrawnUnitAndWraps()
    {
        var one = Units(1);
        Assert.True(Placement(AdvertPlacement.SHOWTYPE_RANDOM, one).show(null, null));
        Assert.Equal(1, one[0].Shows);

        var three = Units(3);
        var p = Placement(AdvertPlacement.SHOWTYPE_RANDOM, three);
        for (int i = 0; i < 60; i++) p.show(null, null);
        // With even draws, the chance that a given unit is missed in 60 shows is (2/3)^60, about 3
        // in 100 billion, so the lower bound of 1 is not a matter of luck.
        Assert.All(three, u => Assert.InRange(u.Shows, 1, 59));

        var wrap = Units(3, ready: false);
        // Only unit 0 can show. A draw of 1 or 2 has to run past the end of the list and wrap to
        // reach it, and all ten shows must succeed.
        wrap[0].Ready = true;
        var pw = Placement(AdvertPlacement.SHOWTYPE_RANDOM, wrap);
        for (int i = 0; i < 10; i++) pw.show(null, null);
        Assert.Equal(10, wrap[0].Shows);
    }

    [Fact]
    public void ShowSwitchOffRefusesEverything()
    {
        var units = Units(2);
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, 0, false, units);
        Assert.False(p.load(null, null));
        Assert.False(p.loadAndShow(null, null));
        Assert.False(p.show(null, null));
        Assert.All(units, u => Assert.Equal((0, 0), (u.Loads, u.Shows)));
        // The count is 2 because load and loadAndShow refuse with the same line, which names
        // loadAndShow; show has a line of its own.
        Assert.Equal(2, _env.Lines(LogSeverity.Error).Count(l => l == P("AdvertPlacement loadAndShow with ifShow false")));
        Assert.True(_env.Logged(LogSeverity.Error, P("AdvertPlacement show with ifShow false")));
    }

    /// <summary>
    /// The gate is inclusive: with a configured count of 3, launches 1 and 2 are refused and launch
    /// 3 is allowed.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void LaunchGateOpensAtTheConfiguredLaunchCount(int runCount, bool open)
    {
        _env.RunCount = runCount;
        var units = Units(1);
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, 3, true, units);
        Assert.Equal(open, p.load(null, null));
        Assert.Equal(open, p.show(null, null));
        Assert.Equal(open ? 1 : 0, units[0].Shows);
        // A refused load is logged under the loadAndShow wording. Both refusals are information,
        // not errors, unlike those of the show switch.
        Assert.Equal(!open, _env.Logged(LogSeverity.Info, P("AdvertPlacement loadAndShow with invalid launch time, validtime 3 launchtimes " + runCount)));
        Assert.Equal(!open, _env.Logged(LogSeverity.Info, P("AdvertPlacement show with invalid launch time, validtime 3 launchtimes " + runCount)));
    }

    /// <summary>
    /// With no units, load and isLoaded return false and write an error line instead of throwing.
    /// </summary>
    [Fact]
    public void EmptyPlacementRefusesWithItsLines()
    {
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY);
        Assert.False(p.load(null, null));
        Assert.False(p.isLoaded);
        Assert.True(_env.Logged(LogSeverity.Error, P("load no controller ")));
        Assert.True(_env.Logged(LogSeverity.Error, P("isLoaded no controller ")));
    }

    [Fact]
    public void UnitsThatStopReadingLoadedEndTheShowWithTheTimeoutLine()
    {
        var u = new FakeUnit("a");
        // The queued answer serves the first readiness read only. The placement's loaded check
        // passes, then the search reads the unit as not loaded, as when a cached advert expires
        // between the two.
        u.ReadyAnswers.Enqueue(true);
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, u);
        Assert.False(p.show(null, null));
        Assert.True(_env.Logged(LogSeverity.Error, P("AdvertPlacement show isLoaded true but nothing isloaded, maybe some cache timeout")));
        // The unit that turned out empty is still asked to load again.
        Assert.Equal(1, u.Loads);
    }

    [Fact]
    public void EventsReachTheListenerInPlacementTermsButErrorsDoNot()
    {
        var u = new FakeUnit("a");
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, u);
        var listener = new RecordingListener();
        p.load(null, listener);
        u.FireLoaded();
        u.FireShowed();
        u.FireRewarded("secret-message");
        u.FireError("bad");
        u.FireFinish("AdClosed");
        // The listener gets the placement's type and position, never the unit's id or texts. The
        // error between the reward and the finish leaves no call.
        Assert.Equal(["loaded 3 pos", "showed 3 pos", "rewarded 3 pos", "finished 3 pos"], listener.Calls);
        Assert.True(_env.Logged(LogSeverity.Error, P(" placement pos onAdError bad")));
        // The network's reward text must stay out of the log.
        Assert.DoesNotContain(_env.Messages, m => m.Contains("secret-message", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected line begins with a letter for its severity, E or I. The two spaces after it are
    /// right: one is added by the test and one begins the message itself. A null call means that
    /// the listener hears nothing.
    /// </summary>
    [Theory]
    [InlineData("loaded", "I  placement pos onAdLoaded", "loaded 3 pos")]
    [InlineData("showed", "I  placement pos onAdShowed", "showed 3 pos")]
    [InlineData("clicked", "I  placement pos onAdClicked", "clicked 3 pos")]
    [InlineData("rewarded", "I  placement pos onAdRewarded", "rewarded 3 pos")]
    [InlineData("error", "E  placement pos onAdError no fill", null)]
    [InlineData("finish", "I  placement pos onAdFinish", "finished 3 pos")]
    public void EachUnitEventWritesItsRelayLineAndReachesTheListener(string happening, string line, string? call)
    {
        var u = new FakeUnit("a");
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, u);
        var listener = new RecordingListener();
        p.load(null, listener);
        // Clears what load wrote, so the relay line must be the only placement line left.
        _env.Log.Clear();
        switch (happening)
        {
            case "loaded": u.FireLoaded(); break;
            case "showed": u.FireShowed(); break;
            case "clicked": u.FireClicked(); break;
            case "rewarded": u.FireRewarded("gold"); break;
            case "error": u.FireError("no fill"); break;
            case "finish": u.FireFinish("AdClosed"); break;
        }
        var relayed = _env.Log.Lines.Where(l => l.Message.StartsWith(P(""), StringComparison.Ordinal))
            .Select(l => (l.Severity == LogSeverity.Error ? "E " : "I ") + l.Message[P("").Length..]);
        Assert.Equal([line], relayed);
        Assert.Equal(call is null ? [] : [call], listener.Calls);
    }

    /// <summary>
    /// A loadAndShow request is not used up by the first unit that loads: each unit shows on its
    /// own loaded event, so two fills give two active shows.
    /// </summary>
    [Fact]
    public void OneLoadAndShowCanShowEveryUnitThatLoads()
    {
        var manager = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("Admob", "a1", 0, 0), ("TopOn", "t1", 0, 0)));
        var p = manager.getPlacement("pos")!;
        Assert.True(p.loadAndShow(null, new RecordingListener()));
        _env.Sandbox.FillLoad("Admob", "a1");
        _env.Sandbox.FillLoad("TopOn", "t1");
        _env.Deliver();
        // Sorted because the order in which the two shows open is not part of the rule.
        Assert.Equal(["a1", "t1"], _env.Sandbox.ActiveShows.Select(s => s.UnitId).Order());
    }

    [Fact]
    public void CloseClosesEveryUnit()
    {
        var units = Units(2);
        var p = Placement(AdvertPlacement.SHOWTYPE_PRIORITY, units);
        Assert.True(p.close());
        Assert.Equal(2, _env.Messages.Count(m => m.EndsWith(" close called", StringComparison.Ordinal)));
    }
}
