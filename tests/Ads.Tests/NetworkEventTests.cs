/*
 * Checks how network callbacks become advert states, named reports and listener calls, mainly for
 * Unity, with TopOn and Admob beside it. Each test starts a placement holding a single unit and
 * then drives it one of two ways. Some cast the controller and call its Unity callbacks directly;
 * the others fill, open and end adverts in the sandbox. Sandbox events wait in a queue, so a step
 * takes effect only after Deliver. Results are read from the reports, which are named by source
 * and type as in "Unity-Interstitial".
 */
using Ads.Tests.Support;
using Qorv.advertisement;
using Qorv.advertisement.Unity;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.AdNetworks.Unity;

namespace Ads.Tests;

/// <summary>Network-specific event handling: the "Unity" listener filter, show results, rewards and close texts.</summary>
[Collection(AdsCollection.Name)]
public sealed class NetworkEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so reports, statistics and sandbox
    /// state do not carry over between cases.
    /// </summary>
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Goes through the real configuration and manager rather than building a controller by hand.
    /// The configuration lists one unit, so Controllers[0] is the one under test.
    /// </summary>
    private (AdvertPlacement, AdvertBaseController) One(string source, string type, string id)
    {
        var m = _env.Start(AdsEnv.Config("pos", type, "Priority", (source, id, 0, 0)));
        var p = m.getPlacement("pos")!;
        return (p, p.Controllers[0]);
    }

    [Fact]
    public void UnityEventsOfOtherPlacementsAreIgnoredButErrorsReachEveryone()
    {
        var (p, c) = One("Unity", "Interstitial", "mine");
        var unit = (AdvertUnityInterstitialController)c;
        // These three callbacks carry a placement id, and "other" does not match "mine", so
        // nothing may be reported.
        unit.OnUnityAdsReady("other");
        unit.OnUnityAdsDidStart("other");
        unit.OnUnityAdsDidFinish("other", 2);
        Assert.Empty(_env.Reports);
        // The error callback has only a message and no placement id to filter on, so it reaches
        // this controller too.
        unit.OnUnityAdsDidError("network down");
        Assert.Equal(AdvertBaseController.STATE_ERROR, c.State);
        Assert.Equal(["onAdFailed"], _env.EventsOf("Unity-Interstitial"));
    }

    /// <summary>
    /// Result 0 means failed and 1 skipped; any other number is read as finished, which the case
    /// with 7 pins down. Only a finished RewardVideo adds onAdRewarded, and a failure ends in
    /// onAdFailed without onAdClosed.
    /// </summary>
    [Theory]
    [InlineData("RewardVideo", 2, new[] { "onAdShow", "onAdRewarded", "onAdClosed" })]
    [InlineData("RewardVideo", 7, new[] { "onAdShow", "onAdRewarded", "onAdClosed" })]
    [InlineData("RewardVideo", 1, new[] { "onAdShow", "onAdClosed" })]
    [InlineData("RewardVideo", 0, new[] { "onAdShow", "onAdFailed" })]
    [InlineData("Interstitial", 2, new[] { "onAdShow", "onAdClosed" })]
    [InlineData("Interstitial", 0, new[] { "onAdShow", "onAdFailed" })]
    public void UnityShowResults(string type, int result, string[] events)
    {
        var (_, c) = One("Unity", type, "pl");
        var unit = (AdvertUnityFullScreenController)c;
        unit.OnUnityAdsDidStart("pl");
        unit.OnUnityAdsDidFinish("pl", result);
        Assert.Equal(events, _env.EventsOf("Unity-" + type));
        // The closing event is reported last. Its value begins with "AdvertUnityInterstitial" for
        // rewarded videos as well, so the text cannot be used to tell the formats apart.
        var last = _env.Reports[^1].Param;
        var text = result switch { 0 => "Failed", 1 => "Skipped", _ => "Finished" };
        Assert.EndsWith("|event-value,AdvertUnityInterstitial " + text, last);
    }

    [Fact]
    public void UnityLoadAndShowWaitsForTheNetworksReadyEvent()
    {
        var (p, c) = One("Unity", "Interstitial", "pl");
        Assert.True(p.loadAndShow(null, null));
        // For Unity the state reads loaded at once, while Loaded stays false until the network
        // reports ready. The show must therefore follow Loaded, not State, and no advert is up
        // yet.
        Assert.Equal(AdvertBaseController.STATE_LOADED, c.State);
        Assert.False(c.Loaded);
        Assert.Empty(_env.Sandbox.ActiveShows);
        Assert.True(_env.Sandbox.FillLoad("Unity", "pl"));
        _env.Deliver();
        Assert.Single(_env.Sandbox.ActiveShows);
        Assert.DoesNotContain("request", _env.EventsOf("Unity-Interstitial"));
    }

    [Theory]
    [InlineData("TopOn", ShowOutcome.Finished, new[] { "onAdShow", "onAdRewarded", "onAdClosed" }, "onRewardedVideoAdPlayClosed")]
    [InlineData("TopOn", ShowOutcome.Skipped, new[] { "onAdShow", "onAdClosed" }, "onRewardedVideoAdPlayClosed")]
    [InlineData("Admob", ShowOutcome.Finished, new[] { "onAdShow", "onAdRewarded", "onAdClosed" }, "AdClosed")]
    [InlineData("Admob", ShowOutcome.Skipped, new[] { "onAdShow", "onAdClosed" }, "AdClosed")]
    [InlineData("Unity", ShowOutcome.Finished, new[] { "onAdShow", "onAdRewarded", "onAdClosed" }, "AdvertUnityInterstitial Finished")]
    [InlineData("Unity", ShowOutcome.Skipped, new[] { "onAdShow", "onAdClosed" }, "AdvertUnityInterstitial Skipped")]
    public void RewardedVideoThroughTheSandbox(string source, ShowOutcome outcome, string[] events, string closeText)
    {
        var id = source == "Unity" ? "hint_rewardedVideo" : "rv";
        var (p, c) = One(source, "RewardVideo", id);
        var listener = new RecordingListener();
        p.load(null, listener);
        if (source == "Unity") _env.Unity.IsReady(id);
        _env.Sandbox.FillLoad(source, id);
        // Each stage needs its own Deliver: the fill must arrive before show can return true, and
        // the opening before the ending.
        _env.Deliver();
        Assert.True(p.show(null, listener));
        _env.Sandbox.OpenShow(source, id);
        _env.Deliver();
        _env.Sandbox.EndShow(source, id, outcome);
        _env.Deliver();

        // The loading events are dropped because they are not the same for the networks: Unity
        // sends no "request". What remains is the show sequence, which is comparable.
        var shown = _env.EventsOf(source + "-RewardVideo").Where(e => e is not "request" and not "onAdReady").ToList();
        Assert.Equal(events, shown);
        Assert.EndsWith("|event-value," + closeText, _env.Reports.Last(r => AdsEnv.EventName(r.Param) == "onAdClosed").Param);
        // The 5 is the RewardVideo type number the listener receives with the position name.
        Assert.Equal(outcome == ShowOutcome.Finished, listener.Calls.Contains("rewarded 5 pos"));
    }

    [Fact]
    public void AdmobRewardedShowFailureIsAnError()
    {
        // The outcome is set before the load, so the accepted show below fails by itself at the
        // next delivery, with no OpenShow or EndShow.
        _env.Sandbox.UseSettings(new AdSandboxSettings().WithDefaults(new AdUnitSettings { Manual = true, ShowOutcome = ShowOutcome.Failed }));
        var (p, c) = One("Admob", "RewardVideo", "rv");
        p.load(null, null);
        _env.Sandbox.FillLoad("Admob", "rv");
        _env.Deliver();
        Assert.True(p.show(null, null));
        _env.Deliver();
        Assert.Equal(AdvertBaseController.STATE_ERROR, c.State);
        // A show that was accepted but then failed must not be counted as shown.
        Assert.Equal(0, _env.Stats.Get("ads_shown"));
    }
}
