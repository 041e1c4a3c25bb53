/*
 * Runs nine advert controller families (three networks, each with banner, interstitial and reward
 * video) through the same checks, using a simulated sandbox in place of real networks. Make starts
 * a manager with one placement and one unit, a test then loads or shows, and the sandbox fills,
 * fails or opens on request. Network answers are passed on by Deliver, so state, events and log
 * are read after it. Shared theories take their expectations from the flags in Family, while
 * banner behaviour that differs by network has its own tests at the end.
 */
using Ads.Tests.Support;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>The state machine of every controller family, driven through the simulated networks.</summary>
[Collection(AdsCollection.Name)]
public sealed class ControllerFamilyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so log, clock, counters and
    /// sandbox start afresh and Dispose ends them.
    /// </summary>
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Requests tells whether a load sends a "request" event. It is false for Unity's full-screen
    /// types, whose load goes straight to loaded, so theories expect zero requests there.
    /// </summary>
    public sealed record Family(string Source, string Type, bool Requests, bool Banner)
    {
        /// <summary>
        /// Events are filed under this tag, for example "Unity-RewardVideo", and ControllerNames
        /// uses it as its key too.
        /// </summary>
        public string EventTag => Source + "-" + Type;
        public bool UnityFullScreen => Source == "Unity" && !Banner;
        public override string ToString() => EventTag;
    }

    public static readonly TheoryData<Family> All = new()
    {
        new Family("Admob", "Banner", true, true),
        new Family("Admob", "Interstitial", true, false),
        new Family("Admob", "RewardVideo", true, false),
        new Family("TopOn", "Banner", true, true),
        new Family("TopOn", "Interstitial", true, false),
        new Family("TopOn", "RewardVideo", true, false),
        new Family("Unity", "Banner", true, true),
        new Family("Unity", "Interstitial", false, false),
        new Family("Unity", "RewardVideo", false, false),
    };

    /// <summary>
    /// The same entries as All without the banners, for theories about showing, cache lifetime and
    /// show limits. A new full-screen family has to be added to both lists.
    /// </summary>
    public static readonly TheoryData<Family> FullScreen = new()
    {
        new Family("Admob", "Interstitial", true, false),
        new Family("Admob", "RewardVideo", true, false),
        new Family("TopOn", "Interstitial", true, false),
        new Family("TopOn", "RewardVideo", true, false),
        new Family("Unity", "Interstitial", false, false),
        new Family("Unity", "RewardVideo", false, false),
    };

    private const string Unit = "unit-1";

    /// <summary>
    /// Both limits default to 0, which the tests use where no cache lifetime or show limit should
    /// come into play. The single unit guarantees that Controllers[0] is the one the network calls
    /// reach.
    /// </summary>
    private (AdvertPlacement Placement, AdvertBaseController Controller) Make(Family f, int loadSecond = 0, int showTimes = 0)
    {
        var manager = _env.Start(AdsEnv.Config("pos", f.Type, "Priority", (f.Source, Unit, loadSecond, showTimes)));
        var placement = manager.getPlacement("pos")!;
        Assert.Single(placement.Controllers);
        return (placement, placement.Controllers[0]);
    }

    /// <summary>Let the network answer the unit's outstanding readiness with a fill.</summary>
    private void Ready(Family f, AdvertBaseController c)
    {
        // the "Unity" network readies the placements it knows by itself
        if (f.UnityFullScreen) _env.Unity.IsReady(Unit);
        // The first fill has to find a waiting load, or the test would go on without an ad. The
        // loop then answers further loads waiting for the same unit, and Deliver comes last so
        // that the controller hears of them.
        Assert.True(_env.Sandbox.FillLoad(f.Source, Unit), "no load was waiting");
        while (_env.Sandbox.FillLoad(f.Source, Unit)) { }
        _env.Deliver();
    }

    /// <summary>
    /// Counts requests since the environment started, so a reload shows as a rise from 1 to 2.
    /// </summary>
    private int Requests(Family f) => _env.EventsOf(f.EventTag).Count(e => e == "request");

    [Theory, MemberData(nameof(All))]
    public void LoadWhileLoadingSendsNothingMore(Family f)
    {
        var (p, c) = Make(f);
        Assert.True(c.load(null, p));
        // The second call also returns true: a load already under way counts as success, and the
        // single request below shows that it was not repeated.
        Assert.True(c.load(null, p));
        if (f.Requests)
        {
            Assert.Equal(AdvertBaseController.STATE_LOADING, c.State);
            // Banners are left out because this rule is only checked for full-screen units.
            if (!f.Banner) Assert.False(c.Loaded, "a full-screen unit whose load is still out reads loaded");
            Assert.Equal(1, Requests(f));
            Assert.Single(_env.Sandbox.PendingLoads);
        }
        else
        {
            // With no request to wait for, the unit is loaded as soon as load returns, before any
            // network answer.
            Assert.Equal(AdvertBaseController.STATE_LOADED, c.State);
            Assert.Equal(0, Requests(f));
            Assert.Empty(_env.Sandbox.PendingLoads);
        }
    }

    [Theory, MemberData(nameof(All))]
    public void FillMakesTheUnitLoadedAndTellsThePlacement(Family f)
    {
        var (p, c) = Make(f);
        var listener = new RecordingListener();
        // Loading goes through the placement, not the controller, because the listener is handed
        // over there and its "loaded" call is part of what is checked.
        p.load(null, listener);
        Ready(f, c);
        Assert.Equal(AdvertBaseController.STATE_LOADED, c.State);
        Assert.True(c.Loaded);
        Assert.Contains("onAdReady", _env.EventsOf(f.EventTag));
        Assert.Contains($"loaded {c.m_type} pos", listener.Calls);
        Assert.Equal(f.Requests ? 1 : 0, Requests(f));
    }

    [Theory, MemberData(nameof(All))]
    public void FailedLoadIsAnErrorAndTheNextLoadAsksAgain(Family f)
    {
        var (p, c) = Make(f);
        var listener = new RecordingListener();
        p.load(null, listener);
        // For Unity full-screen units load leaves nothing pending, as the first theory shows.
        // Reading Loaded asks the network for readiness, which gives FailLoad something to fail.
        if (f.UnityFullScreen) _ = c.Loaded;
        Assert.True(_env.Sandbox.FailLoad(f.Source, Unit, "2", "boom"));
        _env.Deliver();

        Assert.Equal(AdvertBaseController.STATE_ERROR, c.State);
        // AdMob banners put "errcode " before the network's message; the other families pass
        // "boom" on unchanged.
        var expected = f.Source == "Admob" && f.Banner ? "errcode boom" : "boom";
        var failed = Assert.Single(_env.Reports, r => r.Name == f.EventTag && AdsEnv.EventName(r.Param) == "onAdFailed");
        Assert.EndsWith("|event-value," + expected, failed.Param);
        Assert.True(_env.Logged(LogSeverity.Error, AdsEnv.Q(AdvertPlacement.TAG, " placement pos onAdError " + expected)));
        // The failure reaches the reports and the error log, but the placement's listener gets no
        // error call for it.
        Assert.DoesNotContain(listener.Calls, l => l.StartsWith("error", StringComparison.Ordinal));

        c.load(null, p);
        // A unit in error is not stuck. Families that send requests go from 1 to 2 and are loading
        // again, while Unity full-screen stays at 0 and returns to loaded at once.
        Assert.Equal(f.Requests ? 2 : 0, Requests(f));
        Assert.Equal(f.Requests ? AdvertBaseController.STATE_LOADING : AdvertBaseController.STATE_LOADED, c.State);
    }

    /// <summary>
    /// Names as the controllers write them in the log, compared letter for letter, including the "
    /// adver" ending of the TopOn and Unity ones. A renamed controller needs the same change here.
    /// </summary>
    private static readonly Dictionary<string, string> ControllerNames = new()
    {
        ["Admob-Banner"] = "AdmobBannerController",
        ["Admob-Interstitial"] = "AdmobIntersController",
        ["Admob-RewardVideo"] = "AdmobRewaredController",
        ["TopOn-Banner"] = "TopOnBannerController adver",
        ["TopOn-Interstitial"] = "TopOnIntersController adver",
        ["TopOn-RewardVideo"] = "TopOnRewaredController adver",
        ["Unity-Banner"] = "UnityBannerController adver",
        ["Unity-Interstitial"] = "UnityIntersController adver",
        ["Unity-RewardVideo"] = "UnityRewardController adver",
    };

    [Theory, MemberData(nameof(All))]
    public void LoadAndReadinessWriteTheBaseLinesUnderTheControllersName(Family f)
    {
        var (p, c) = Make(f);
        // Starting the manager has already written lines. Clearing them makes lines[0] the first
        // line of the load itself.
        _env.Log.Clear();
        c.load(null, p);
        _ = c.Loaded;
        var prefix = AdsEnv.Q(AdvertBaseController.TAG, ControllerNames[f.EventTag] + " ID " + Unit + " source " + f.Source);
        // An empty message leaves just the tag's prefix, so this picks out the base class lines
        // and drops those of other tags.
        var lines = _env.Messages.Where(m => m.StartsWith(AdsEnv.Q(AdvertBaseController.TAG, ""), StringComparison.Ordinal)).ToList();
        Assert.Equal(prefix + " load called", lines[0]);
        Assert.Contains(prefix + " isload called", lines);
        Assert.All(lines, l => Assert.StartsWith(prefix + " ", l));
    }

    [Theory, MemberData(nameof(FullScreen))]
    public void PendingLoadAndShowShowsWhenTheAdArrives(Family f)
    {
        var (p, c) = Make(f);
        // True here means the wish was accepted. Nothing is on screen yet, and the controller
        // keeps PendingLoadAndShow set until the ad arrives.
        Assert.True(p.loadAndShow(null, new RecordingListener()));
        Assert.True(c.PendingLoadAndShow);
        Assert.Empty(_env.Sandbox.ActiveShows);

        Ready(f, c);
        var show = Assert.Single(_env.Sandbox.ActiveShows);
        Assert.Equal(Unit, show.UnitId);
        // A show first becomes active and then opens. The pending flag, show count and statistics
        // are checked only after the opening has been delivered.
        Assert.True(_env.Sandbox.OpenShow(f.Source, Unit));
        _env.Deliver();

        Assert.False(c.PendingLoadAndShow);
        Assert.Equal(1, c.ShowTimes);
        var events = _env.EventsOf(f.EventTag);
        // IndexOf gives -1 for a missing event, so the comparison also fails when onAdShow was
        // never reported.
        Assert.True(events.IndexOf("onAdReady") < events.IndexOf("onAdShow"));
        Assert.Equal(1, _env.Stats.Get("ads_shown"));
    }

    [Theory, MemberData(nameof(FullScreen))]
    public void CacheLifetimeCountsInTenthsOfAMillisecond(Family f)
    {
        // One unit is 0.1 ms, so 50000 units are 5000 ms, or 5 seconds.
        var (p, c) = Make(f, loadSecond: 50000);
        c.load(null, p);
        Ready(f, c);
        var requestsBefore = Requests(f);

        _env.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.True(c.Loaded);
        // A tick is 100 ns, so 1000 ticks are 0.1 ms, exactly one unit. At 50000 units the ad
        // still counts as loaded and at 50001 it has expired, so the limit itself is inside the
        // lifetime.
        _env.Clock.NowTicks += 1000;
        Assert.False(c.Loaded);

        Assert.True(_env.Logged(LogSeverity.Error,
            AdsEnv.Q(AdvertBaseController.TAG, c.m_controllerName + " ID " + Unit + " source " + f.Source + " CacheTime touch, reload")));
        // Merely reading Loaded on an expired ad starts the reload; the test makes no further load
        // call.
        Assert.Equal(f.Requests ? requestsBefore + 1 : 0, Requests(f));
    }

    [Theory, MemberData(nameof(FullScreen))]
    public void ShowLimitStartsANewLoad(Family f)
    {
        // With a limit of one show, the first opening uses the ad up and the controller asks for
        // the next without being told. That makes two requests: the first load and this reload.
        var (p, c) = Make(f, showTimes: 1);
        c.load(null, p);
        Ready(f, c);
        Assert.True(p.show(null, null));
        _env.Sandbox.OpenShow(f.Source, Unit);
        _env.Deliver();

        Assert.True(_env.Logged(AdsEnv.Q(AdvertBaseController.TAG, c.m_controllerName + " ID " + Unit + " source " + f.Source + " showDate touch, reload")));
        Assert.Equal(f.Requests ? 2 : 0, Requests(f));
    }

    [Fact]
    public void BannersFollowTheirNetworksShowRules()
    {
        // AdMob: load-and-show on a banner never loads; a plain load puts the banner up when it arrives.
        var admob = new Family("Admob", "Banner", true, true);
        var (p, c) = Make(admob);
        // The call reports true although the request count stays at 0.
        Assert.True(p.loadAndShow(null, null));
        Assert.Equal(0, Requests(admob));
        c.load(null, p);
        Ready(admob, c);
        Assert.Single(_env.Sandbox.Banners);
        // Loading again takes the visible banner down at once, before any new fill. After that
        // close still returns true and Loaded stays true.
        c.load(null, p);
        Assert.Empty(_env.Sandbox.Banners);
        Assert.True(c.close());
        Assert.True(c.Loaded);
    }

    [Fact]
    public void TopOnBannerGoesUpOnLoadAndItsImpressionIsNotCounted()
    {
        var f = new Family("TopOn", "Banner", true, true);
        var (p, c) = Make(f);
        var listener = new RecordingListener();
        p.loadAndShow(null, listener);
        Ready(f, c);
        // The statistic counts this banner, but the controller does not: the impression is only
        // logged, with no onAdShow event and ShowTimes still 0.
        Assert.Equal(1, _env.Stats.Get("ads_shown"));
        var banner = Assert.Single(_env.Sandbox.Banners);
        Assert.Equal(BannerEdge.Bottom, banner.Edge);
        Assert.True(_env.Logged(AdsEnv.Q(Qorv.advertisement.TopOn.AdvertTopOnBannerController.TAG, "Developer callback onAdImpress :" + Unit)));
        Assert.DoesNotContain("onAdShow", _env.EventsOf(f.EventTag));
        Assert.Equal(0, c.ShowTimes);

        c.close();
        Assert.Empty(_env.Sandbox.Banners);
        // Closing removes the banner from the screen but does not return the unit to idle.
        Assert.Equal(AdvertBaseController.STATE_LOADED, c.State);
    }

    [Theory]
    [InlineData(540)]
    [InlineData(720)]
    [InlineData(1080)]
    public void TopOnBannerAsksForTheCurrentScreenWidthBy100Pixels(int width)
    {
        // The screen has to exist before the load, since the banner size is taken from it then.
        // The 16:9 heights come out whole: 540 gives 960, 720 gives 1280 and 1080 gives 1920.
        var rt = new Spindle.Platform.Engine.Runtime(_env.Services);
        rt.AddSystem(new Spindle.Platform.UI.UISystem { ScreenSize = new System.Numerics.Vector2(width, width * 16 / 9) });
        AdSimulationSystem.Install(rt, headless: true, _env.Sandbox);
        rt.Step(1f / 60f);

        var (p, c) = Make(new Family("TopOn", "Banner", true, true));
        c.load(null, p);
        var extras = _env.TopOn.BannerAd.LastLoadExtras;
        Assert.NotNull(extras);
        // Only the width follows the screen; the height stays 100 for all three widths.
        // Assert.Single also rejects a size passed twice.
        Assert.Equal(new Spindle.Platform.AdNetworks.TopOn.SimTopOnBannerSize(width, 100, true),
            Assert.Single(extras, e => e.Key == Spindle.Platform.AdNetworks.TopOn.SimTopOnBannerAd.KeyBannerSizeStruct).Value);
    }

    [Fact]
    public void UnityBannerShowsAtTopAndFinishesWhenHidden()
    {
        var f = new Family("Unity", "Banner", true, true);
        var (p, c) = Make(f);
        p.loadAndShow(null, null);
        Ready(f, c);
        // This network places its banner at the top, unlike the TopOn one at the bottom.
        Assert.Equal(Spindle.Platform.AdNetworks.Unity.SimUnityBannerPosition.TopCenter, _env.Unity.Banner.Position);
        Assert.Equal(BannerEdge.Top, Assert.Single(_env.Sandbox.Banners).Edge);
        Assert.Contains("onAdShow", _env.EventsOf(f.EventTag));
        c.close();
        // The close is reported through a network callback, so onAdClosed can be looked for only
        // after delivery.
        _env.Deliver();
        Assert.Empty(_env.Sandbox.Banners);
        var closed = Assert.Single(_env.Reports, r => AdsEnv.EventName(r.Param) == "onAdClosed");
        Assert.EndsWith("event-value,AdverUnityBanner On Finish", closed.Param);
    }
}
