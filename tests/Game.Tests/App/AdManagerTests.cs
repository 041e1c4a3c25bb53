/*
 * Drives AdManager frame by frame while the test plays the ad network: loads wait in the sandbox
 * until FillLoad answers them, and shows are opened with OpenShow. Sandbox settings and the
 * packaged adcfg.json have to be in place before StartHook, which loads a scene that attaches the
 * hook and so sets off the first preload. After each answer the tests step a few frames, then read
 * the outcome from the event list, the log and the sandbox's pending loads and active shows.
 */
using Qorv.advertisement;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Game.Tests.App;

/// <summary>The advert hook against the real mediation and a simulated network whose loads the test answers.</summary>
[Collection("Game")]
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Must equal the adid in the constructor's adcfg.json, since the sandbox is asked for loads
    /// and shows by this id.
    /// </summary>
    private const string Unit = "unit-it";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own world,
    /// disposed at its end.
    /// </summary>
    private readonly AppWorld _w = new();

    private readonly AdSandbox _sandbox;

    public AdManagerTests()
    {
        _sandbox = _w.Sandbox;
        // Manual leaves loads pending until the test answers. AutoCloseSeconds lets an opened show
        // end without EndShow, which the first test relies on.
        _sandbox.UseSettings(AdSandboxSettings.Default.WithDefaults(new AdUnitSettings { Manual = true, AutoCloseSeconds = 1 }));
        var files = (MemoryPackagedFiles)_w.Services.Files;
        files.StreamingAssets["gbcfg.json"] = """{"appname":"Spindle","appdesc":"d","channel":"desktop"}""";
        // The place name returns in the asserted events: levelend_it gives ADSHOW_levelend_it_load
        // and ADSHOW_levelend_it_show.
        files.StreamingAssets["adcfg.json"] = """
            {"vendorList":[{"name":"Admob","appid":"app"}],
             "placeList":[{"name":"levelend_it","type":"Interstitial","playModel":"Priority","launchTime":0,"show":true,
               "adList":[{"source":"Admob","adid":"unit-it","loadSecond":0,"showTimes":0}]}]}
            """;
    }

    public void Dispose() => _w.Dispose();

    private AdManager StartHook()
    {
        // Registering only stores the builder; the hook is created when the scene is loaded.
        // "Other" builds nothing, so a hook still there after loading it has outlived its own
        // scene.
        _w.Runtime.Scenes.Register("Start", rt => rt.CreateObject("AdManager").Attach<AdManager>());
        _w.Runtime.Scenes.Register("Other", _ => { });
        _w.Runtime.LoadScene("Start");
        _w.Frames(1);
        return AdManager.instance!;
    }

    /// <summary>
    /// Matches the whole message, so it cannot find a line with further text after the name; the
    /// error test below searches by prefix for that reason.
    /// </summary>
    private bool Logged(string message) => _w.Log.Messages.Contains("QORVMSG AdsControl adver " + message);

    [Fact]
    public void Start_preloads_and_a_completion_while_loading_only_loads_again_the_next_shows()
    {
        var hook = StartHook();
        Assert.Same(hook, AdManager.instance);
        Assert.True(hook.Object.Persistent);
        Assert.Single(_sandbox.PendingLoads);

        hook.ShowUnityAd();
        _w.Frames(2);
        // Compares the full list, so a show event, or a second load event, would fail here.
        Assert.Equal(new[] { "ADSHOW_levelend_it_load" }, _w.Events.Where(e => e!.StartsWith("ADSHOW_")));
        Assert.Empty(_sandbox.ActiveShows);
        Assert.NotEmpty(_sandbox.PendingLoads);

        Assert.True(_sandbox.FillLoad("Admob", Unit));
        _w.Frames(2);
        Assert.True(Logged("onAdLoaded"));

        _w.Runtime.LoadScene("Other");
        _w.Frames(1);
        Assert.True(Spindle.Platform.Engine.SceneObject.Exists(hook.Object));
        hook.ShowUnityAd();
        _w.Frames(2);
        // Takes the last event because the load event from the first call is still in the list.
        Assert.Equal("ADSHOW_levelend_it_show", _w.Events.Last(e => e!.StartsWith("ADSHOW_")));
        Assert.Single(_sandbox.ActiveShows);
        Assert.True(_sandbox.OpenShow("Admob", Unit));
        _w.Frames(2);
        Assert.True(Logged("onAdShowed"));
        // Nothing ends the show by hand; these frames give AutoCloseSeconds time to run out.
        _w.Frames(90);
        Assert.Empty(_sandbox.ActiveShows);
        Assert.True(Logged("onAdFinished"));
    }

    [Fact]
    public void An_error_event_is_logged_at_debug_level_with_its_text()
    {
        var hook = StartHook();
        hook.onAdError(3, "levelend_it", "No fill");
        // The callback is called directly, with no sandbox load involved. Single also fails if the
        // error is logged twice.
        var line = _w.Log.Lines.Single(l => l.Message.StartsWith("QORVMSG AdsControl adver onAdError "));
        Assert.Equal(LogSeverity.Info, line.Severity);
        Assert.Contains("No fill", line.Message);
    }

    [Fact]
    public void A_second_hook_becomes_the_instance_and_asks_to_preload_again()
    {
        var first = StartHook();
        // Taken after the first hook has started, so the last assertion measures only what the
        // second hook adds.
        int asked = _w.Log.Messages.Count(m => m.Contains("isLoadAdvertment placement levelend_it"));
        var second = _w.Runtime.CreateObject("AdManager 2").Attach<AdManager>();
        _w.Frames(1);
        Assert.Same(second, AdManager.instance);
        Assert.NotSame(first, second);
        // The vendor is set up once although two hooks have started; only the preload request is
        // repeated.
        Assert.Single(_w.Log.Messages, m => m.Contains("initVendor source Admob"));
        Assert.True(_w.Log.Messages.Count(m => m.Contains("isLoadAdvertment placement levelend_it")) > asked);
    }

    [Theory]
    [InlineData(ShowOutcome.Finished, new[] { true })]
    [InlineData(ShowOutcome.Skipped, new[] { false })]
    // the mediation passes no error on: a failed show is never heard of, and whoever asked gives it up
    [InlineData(ShowOutcome.Failed, new bool[0])]
    public void The_rewarded_video_tells_whoever_asked_once_whether_it_was_watched_to_its_reward(ShowOutcome outcome, bool[] told)
    {
        const string rv = "unit-rv";
        // Replaces the constructor's settings, so no AutoCloseSeconds is set here and the test
        // ends the show itself with the outcome under test.
        _sandbox.UseSettings(AdSandboxSettings.Default.WithDefaults(new AdUnitSettings { Manual = true, ShowOutcome = outcome }));
        ((MemoryPackagedFiles)_w.Services.Files).StreamingAssets["adcfg.json"] = """
            {"vendorList":[{"name":"Admob","appid":"app"}],
             "placeList":[{"name":"gethint_rv","type":"RewardVideo","playModel":"Priority","launchTime":0,"show":true,
               "adList":[{"source":"Admob","adid":"unit-rv","loadSecond":0,"showTimes":0}]}]}
            """;
        var hook = StartHook();
        // The same list receives the answers of all three ShowRewarded calls. As `told` has at
        // most one entry, a refused call that still answered would fail the case.
        var heard = new List<bool>();
        // nothing loaded yet: asking only loads
        Assert.False(hook.ShowRewarded(heard.Add));
        Assert.Equal("ADSHOW_gethint_rv_load", _w.Events.Last(e => e!.StartsWith("ADSHOW_")));
        Assert.True(_sandbox.FillLoad("Admob", rv));
        _w.Frames(2);
        Assert.True(hook.IsRewardedLoaded());

        Assert.True(hook.ShowRewarded(heard.Add));
        // Refused because the show from the line before is still in progress.
        Assert.False(hook.ShowRewarded(heard.Add));
        Assert.Equal("ADSHOW_gethint_rv_show", _w.Events.Last(e => e!.StartsWith("ADSHOW_")));
        Assert.True(hook.RewardedShowing);
        // A failed show is neither opened nor ended by hand; the outcome in the settings is
        // enough.
        if (outcome != ShowOutcome.Failed)
        {
            Assert.True(_sandbox.OpenShow("Admob", rv));
            _w.Frames(2);
            Assert.True(_sandbox.EndShow("Admob", rv, outcome));
        }
        _w.Frames(3);
        Assert.Equal(told, heard);
        // Finished and Skipped leave RewardedOpened true and RewardedShowing false. Failed leaves
        // the reverse, and the hook stays in the showing state until CancelRewarded clears it.
        Assert.Equal(outcome != ShowOutcome.Failed, hook.RewardedOpened);
        Assert.Equal(outcome == ShowOutcome.Failed, hook.RewardedShowing);
        hook.CancelRewarded();
        Assert.False(hook.RewardedShowing);
        // A skipped video answers false and logs no reward, so only Finished may have this line.
        Assert.Equal(outcome == ShowOutcome.Finished, Logged("onAdRewarded"));
    }
}
