/*
 * Checks the behaviour an ad unit gets from AdvertBaseController, with no ad network behind it.
 * Probe takes the network's place: its load and show run the base method and count the call, and
 * its short methods fire the base handlers, so a test plays both caller and network. A typical
 * test builds a unit with Unit, reports a fill with Loaded_, moves the clock or fires more
 * handlers, then compares counters, listener calls, log lines and reports. xUnit makes a new
 * instance of the class for each case, so state in AdsEnv is set up anew and disposed each time.
 * The last tests use Admob controllers for unit ids and configuration errors.
 */
using System.Text.Json.Nodes;
using Ads.Tests.Support;
using Qorv.advertisement;
using Qorv.advertisement.Admob;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>The network-independent part of a unit: freshness, show limit, pending show, handlers and reports.</summary>
[Collection(AdsCollection.Name)]
public sealed class BaseControllerTests : IDisposable
{
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>A unit whose network is the test: counts loads and shows, fires the base handlers on request.</summary>
    private sealed class Probe(JsonObject cfg, int type, bool debug = false, string? testId = null)
        : AdvertBaseController(cfg, "app", "desc", debug)
    {
        public int Loads;
        public int Shows;
        public readonly List<SceneObject?> ShowHosts = new();

        /// <summary>
        /// Sets the fields that the base constructor is not given, so a Probe has to pass through
        /// here before use. The expected log prefix "Probe ID u1 source TopOn" and report names
        /// such as "TopOn-Interstitial" depend on these values. Returns the probe itself so that
        /// Unit can chain the call.
        /// </summary>
        public Probe Init()
        {
            m_type = type;
            m_source = "TopOn";
            m_controllerName = "Probe";
            m_testid = testId;
            return this;
        }

        /// <summary>
        /// The base class reloads an expired or used-up unit through this override, so Loads counts
        /// those reloads as well as direct calls. The base result is dropped and true returned, as
        /// if the network had accepted the request; no fill is reported until a test calls Loaded_.
        /// </summary>
        public override bool load(SceneObject? host, AdvertControllerListener? listener)
        {
            base.load(host, listener);
            Loads++;
            return true;
        }

        /// <summary>
        /// Counts only the shows that the base lets through. A refused show returns false and
        /// leaves both Shows and ShowHosts as they were.
        /// </summary>
        public override bool show(SceneObject? host, AdvertControllerListener? listener)
        {
            if (!base.show(host, listener)) return false;
            Shows++;
            // Records the host kept by the base, not the argument, so a show started by a pending
            // load-and-show is covered too.
            ShowHosts.Add(m_host);
            return true;
        }

        public void Request() => baseOnRequest();
        /// <summary>
        /// Reports a fill. The inherited Loaded, without the underscore, is the freshness test, and
        /// reading it can itself start a load.
        /// </summary>
        public void Loaded_() => baseOnLoaded();
        public void Showed() => baseOnShowed();
        public void Clicked() => baseOnClicked();
        public void Error(string? e) => baseOnError(e);
        public void Finish(string? i) => baseOnFinish(i);
        public void Dislike(string? i) => baseOnDislike(i);
        public void Reward(string? m) => baseOnRewarded(m);
        public string? Id => ID;
    }

    /// <summary>
    /// Keeps the callbacks in the order they arrive, as a word and its text. A null text is joined
    /// as an empty string, so an error without text is recorded as "error " with the trailing
    /// space.
    /// </summary>
    private sealed class ListenerLog : AdvertControllerListener
    {
        public readonly List<string> Calls = new();
        public void onAdLoaded(AdvertBaseController c) => Calls.Add("loaded");
        public void onAdShowed(AdvertBaseController c) => Calls.Add("showed");
        public void onAdClicked(AdvertBaseController c) => Calls.Add("clicked");
        public void onAdRewarded(AdvertBaseController c, string? m) => Calls.Add("rewarded " + m);
        public void onAdError(AdvertBaseController c, string? e) => Calls.Add("error " + e);
        public void onAdFinish(AdvertBaseController c) => Calls.Add("finish");
    }

    /// <summary>
    /// Builds an initialised unit with the id "u1". By default it is an interstitial (type 3), and
    /// the zeros mean that it neither expires nor reloads after a number of shows.
    /// </summary>
    private static Probe Unit(int type = 3, int loadSecond = 0, int showTimes = 0) =>
        new Probe(AdsEnv.Ad("u1", loadSecond, showTimes), type).Init();

    /// <summary>
    /// The rows fit an age counted in steps of 1,000 ticks that must exceed loadSecond to expire:
    /// 50,000,000 ticks give 50,000, which equals the lifetime and is fresh, while 50,001,000 give
    /// 50,001 and expire. A zero or negative lifetime turns the check off, as do types 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 999_999_999L, true, 0)]      // no lifetime
    [InlineData(3, -5, 999_999_999L, true, 0)]
    [InlineData(3, 50000, 50_000_000L, true, 0)]   // exactly 5 s old: fresh
    [InlineData(3, 50000, 50_001_000L, false, 1)]  // one unit past: reload
    [InlineData(3, 1, 1_000L, true, 0)]            // a lifetime of 1 is a lifetime: fresh at age 1
    [InlineData(3, 1, 2_000L, false, 1)]           // and expired at age 2
    [InlineData(2, 1, 999_999_999L, true, 0)]      // banners never expire
    [InlineData(1, 1, 999_999_999L, true, 0)]
    [InlineData(5, 5, 6_000L, false, 1)]
    public void FreshnessTest(int type, int loadSecond, long ageTicks, bool fresh, int reloads)
    {
        var u = Unit(type, loadSecond);
        u.Loaded_();
        _env.Clock.NowTicks += ageTicks;
        // This read does the work: when the unit has expired it also logs the error and calls
        // load, so the two checks below must come after it. The fill above adds nothing to Loads.
        Assert.Equal(fresh, u.Loaded);
        Assert.Equal(reloads, u.Loads);
        Assert.Equal(!fresh, _env.Logged(LogSeverity.Error, AdsEnv.Q(AdvertBaseController.TAG, "Probe ID u1 source TopOn CacheTime touch, reload")));
    }

    /// <summary>
    /// With a lifetime set, a unit that has had no fill counts as expired, so merely reading Loaded
    /// starts its first load.
    /// </summary>
    [Fact]
    public void NeverLoadedUnitWithLifetimeExpiresAndLoads()
    {
        var u = Unit(3, 5);
        Assert.False(u.Loaded);
        Assert.Equal(1, u.Loads);
    }

    /// <summary>
    /// The limit counts reported shows, not calls of show. With a limit of 3, two shows cause no
    /// load and the third causes one; zero, a negative limit or a banner (type 2) causes none. The
    /// reload does not reset ShowTimes, which still equals the number of shows.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 1)]
    [InlineData(3, 3, 2, 0)]
    [InlineData(3, 3, 3, 1)]
    [InlineData(3, 0, 5, 0)]
    [InlineData(5, -1, 5, 0)]
    [InlineData(2, 1, 4, 0)]
    public void ShowLimitReloadsAfterThatManyShows(int type, int showTimes, int shows, int reloads)
    {
        var u = Unit(type, 0, showTimes);
        u.Loaded_();
        for (int i = 0; i < shows; i++) u.Showed();
        Assert.Equal(reloads, u.Loads);
        Assert.Equal(shows, u.ShowTimes);
    }

    [Fact]
    public void LoadAndShowShowsOnArrivalWithTheStoredListenerAndEndsOnShow()
    {
        var u = Unit(3, 5);
        var l = new ListenerLog();
        Assert.True(u.loadAndShow(null, l));
        Assert.Equal(2, u.Loads); // the expired freshness test reloads, then load-and-show loads
        Assert.True(u.PendingLoadAndShow);
        // The fill arrives while the request is pending, so the base calls show by itself and
        // tells the listener that was handed to loadAndShow.
        u.Loaded_();
        Assert.Equal(1, u.Shows);
        Assert.Equal(["loaded"], l.Calls);
        Assert.Equal(["onAdReady"], _env.EventsOf("TopOn-Interstitial"));
        // Only the reported show ends the pending state, not the call of show. The next fill
        // therefore leaves Shows at 1.
        u.Showed();
        Assert.False(u.PendingLoadAndShow);
        u.Loaded_();
        Assert.Equal(1, u.Shows);
    }

    /// <summary>
    /// Runs the same check through each of the three entry points. The unit has a fill and no
    /// lifetime, so show and loadAndShow succeed at once and both calls can be expected to return
    /// true.
    /// </summary>
    [Theory]
    [InlineData("load")]
    [InlineData("show")]
    [InlineData("loadAndShow")]
    public void A_present_host_and_listener_are_kept_and_absent_ones_change_nothing(string operation)
    {
        var host = new Runtime(_env.Services).CreateObject("host");
        var u = Unit();
        u.Loaded_();
        var l = new ListenerLog();
        bool Call(SceneObject? h, AdvertControllerListener? listener) => operation switch
        {
            "load" => u.load(h, listener),
            "show" => u.show(h, listener),
            _ => u.loadAndShow(h, listener),
        };

        Assert.True(Call(host, l));
        Assert.Same(host, u.Host);
        Assert.True(Call(null, null));
        Assert.Same(host, u.Host);
        // The click comes after the call with nulls, so it reaches the log only if the first
        // listener was kept.
        u.Clicked();
        Assert.Equal(["clicked"], l.Calls);
    }

    [Theory]
    [InlineData("error", false)]
    [InlineData("finish", false)]
    [InlineData("showed", false)]
    [InlineData("dislike", true)]
    [InlineData("close", true)]
    public void A_pending_load_and_show_ends_with_an_error_a_finish_or_a_show(string happening, bool stillPending)
    {
        // The lifetime of 5 with no fill makes the unit expired, so loadAndShow cannot show at
        // once and has to wait.
        var u = Unit(3, 5);
        u.loadAndShow(null, null);
        Assert.True(u.PendingLoadAndShow);
        switch (happening)
        {
            case "error": u.Error("no fill"); break;
            case "finish": u.Finish("AdClosed"); break;
            case "showed": u.Showed(); break;
            case "dislike": u.Dislike("meh"); break;
            case "close": u.close(); break;
        }
        Assert.Equal(stillPending, u.PendingLoadAndShow);

        // a later fill shows the ad only while the load-and-show is still pending
        u.Loaded_();
        Assert.Equal(stillPending ? 1 : 0, u.Shows);
    }

    /// <summary>Each line as its severity's letter and the suffix after "Probe ID u1 source TopOn".</summary>
    public static TheoryData<string, string[]> Lines => new()
    {
        { "load", ["I load called"] },
        { "Loaded", ["I isload called"] },
        { "expired Loaded", ["I isload called", "E CacheTime touch, reload", "I load called"] },
        { "show", ["I show called", "I isload called"] },
        { "loadAndShow", ["I loadandshow called", "I isload called", "I show called", "I isload called"] },
        { "close", ["I close called"] },
        { "request", ["I baseOnRequest"] },
        { "loaded", ["I baseOnLoaded "] },
        { "showed", ["I baseOnShowed "] },
        { "showed at the limit", ["I baseOnShowed ", "I showDate touch, reload", "I load called"] },
        { "clicked", ["I baseOnClicked "] },
        { "rewarded", ["I baseOnRewarded "] },
        { "error", ["E baseOnError no fill"] },
        { "error without text", ["E baseOnError "] },
        { "finish", ["I baseOnFinish AdClosed"] },
        { "dislike", ["I baseOnDislike meh"] },
        { "dislike without text", ["I baseOnDislike "] },
    };

    /// <summary>
    /// Compares the complete list of lines, so an extra, missing or reordered line fails, and so
    /// does a lost trailing space. The nested calls show up here: loadAndShow on a filled unit
    /// tests freshness, calls show, and show tests freshness again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_operation_and_handler_writes_its_line_at_its_level(string happening, string[] expected)
    {
        var u = happening switch
        {
            "expired Loaded" => Unit(3, 5),
            "showed at the limit" => Unit(3, 0, 1),
            _ => Unit(),
        };
        // The expired case must stay without a fill, since one at the current clock time would
        // make it fresh. The log is cleared afterwards so that the lines of this set-up are not
        // compared.
        if (happening != "expired Loaded") u.Loaded_();
        _env.Log.Clear();
        switch (happening)
        {
            case "load": u.load(null, null); break;
            case "Loaded" or "expired Loaded": _ = u.Loaded; break;
            case "show": u.show(null, null); break;
            case "loadAndShow": u.loadAndShow(null, null); break;
            case "close": u.close(); break;
            case "request": u.Request(); break;
            case "loaded": u.Loaded_(); break;
            case "showed" or "showed at the limit": u.Showed(); break;
            case "clicked": u.Clicked(); break;
            case "rewarded": u.Reward("gold"); break;
            case "error": u.Error("no fill"); break;
            case "error without text": u.Error(null); break;
            case "finish": u.Finish("AdClosed"); break;
            case "dislike": u.Dislike("meh"); break;
            case "dislike without text": u.Dislike(null); break;
        }
        var prefix = AdsEnv.Q(AdvertBaseController.TAG, "Probe ID u1 source TopOn");
        var written = _env.Log.Lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => (l.Severity == LogSeverity.Error ? "E" : l.Severity == LogSeverity.Info ? "I" : "?") + l.Message[prefix.Length..]);
        Assert.Equal(expected, written);
    }

    /// <summary>
    /// Without a lifetime the unit counts as loaded even before a fill, so loadAndShow shows at
    /// once (1). No show was reported, so the request stays pending through close, and the fill
    /// shows again (2).
    /// </summary>
    [Fact]
    public void CloseKeepsAPendingShow()
    {
        var u = Unit();
        u.loadAndShow(null, null);
        Assert.True(u.close());
        Assert.True(u.PendingLoadAndShow);
        u.Loaded_();
        Assert.Equal(2, u.Shows);
        Assert.Null(u.ShowHosts[^1]);
    }

    /// <summary>
    /// A null text leaves event-value out of the report, while "bad" adds it; the reward's "gold"
    /// reaches the listener but not the report. Finish and the two Dislike calls give three reports
    /// but only two "finish" callbacks between them. The state remains STATE_ERROR through the
    /// later handlers.
    /// </summary>
    [Fact]
    public void HandlersReportInOrderWithOptionalValue()
    {
        var u = Unit(5);
        var l = new ListenerLog();
        u.load(null, l);
        u.Error(null);
        u.Error("bad");
        u.Reward("gold");
        u.Finish("AdClosed");
        u.Dislike(null);
        u.Dislike("meh");

        Assert.Equal(AdvertBaseController.STATE_ERROR, u.State);
        Assert.Equal(["error ", "error bad", "rewarded gold", "finish", "finish"], l.Calls);
        var reports = _env.Reports.Where(r => r.Name == "TopOn-RewardVideo").Select(r => r.Param).ToList();
        Assert.Equal([
            "reporter,unity|ad-id,u1|event-name,onAdFailed",
            "reporter,unity|ad-id,u1|event-name,onAdFailed|event-value,bad",
            "reporter,unity|ad-id,u1|event-name,onAdRewarded",
            "reporter,unity|ad-id,u1|event-name,onAdClosed|event-value,AdClosed",
            "reporter,unity|ad-id,u1|event-name,onSelected dislike",
            "reporter,unity|ad-id,u1|event-name,onSelected dislike|event-value,meh",
        ], reports);
        Assert.True(_env.Logged(LogSeverity.Error, AdsEnv.Q(AdvertBaseController.TAG, "Probe ID u1 source TopOn baseOnError ")));
    }

    /// <summary>
    /// Units a and b compare equal although their UnitId differs, because both are configured as
    /// "real-1"; a and c share the test id in use but not the configured one. The banner has the
    /// same configured id as a and still differs. The load at the end shows that the test id is
    /// what reaches the network.
    /// </summary>
    [Fact]
    public void DebugModeUsesTheTestIdButEqualsComparesConfiguredIds()
    {
        var a = new AdvertAdmobInterstitialController(AdsEnv.Ad("real-1"), "app", "desc", true);
        var b = new AdvertAdmobInterstitialController(AdsEnv.Ad("real-1"), "app", "desc", false);
        var c = new AdvertAdmobInterstitialController(AdsEnv.Ad("real-2"), "app", "desc", true);
        var banner = new AdvertAdmobBannerController(AdsEnv.Ad("real-1"), "app", "desc", true);
        var rv = new AdvertAdmobRewardedVideoController(AdsEnv.Ad("real-1"), "app", "desc", true);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", a.UnitId);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", banner.UnitId);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", rv.UnitId);
        Assert.Equal("real-1", b.UnitId);
        Assert.True(a.Equals(b));
        Assert.False(a.Equals(c));
        Assert.False(a.Equals(banner));

        a.load(null, null);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", Assert.Single(_env.Sandbox.PendingLoads).UnitId);
    }

    /// <summary>
    /// Both integers are required, and neither text nor a fraction is converted: the rows leave out
    /// one key, give "10" as a string, give 1.5, and give 99999999999, which is above the int
    /// maximum of 2147483647. The constructor throws, so no half-configured unit exists.
    /// </summary>
    [Theory]
    [InlineData("{\"adid\":\"x\",\"showTimes\":1}")]
    [InlineData("{\"adid\":\"x\",\"loadSecond\":1}")]
    [InlineData("{\"adid\":\"x\",\"loadSecond\":\"10\",\"showTimes\":1}")]
    [InlineData("{\"adid\":\"x\",\"loadSecond\":1.5,\"showTimes\":1}")]
    [InlineData("{\"adid\":\"x\",\"loadSecond\":1,\"showTimes\":99999999999}")]
    public void UnitWithoutUsableIntegersIsNotMade(string cfg)
    {
        var ex = Record.Exception(() => new AdvertAdmobInterstitialController(JsonNode.Parse(cfg)!.AsObject(), "a", "d", false));
        Assert.IsType<AdvertConfigException>(ex);
    }

    /// <summary>
    /// Unlike the two integers, the id may be absent: UnitId is then null and load still returns
    /// true.
    /// </summary>
    [Fact]
    public void UnitWithoutIdIsStillMade()
    {
        var u = new AdvertAdmobInterstitialController(AdsEnv.Ad(null), "a", "d", false);
        Assert.Null(u.UnitId);
        Assert.True(u.load(null, null));
    }
}
