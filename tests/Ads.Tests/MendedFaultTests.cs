/*
 * Exercises the mediation against the sandbox of AdsEnv in three respects: a run without an ad
 * simulation fails at once and says so, the TopOn key is masked in the log but kept whole where it
 * is used, and TopOn events reach only the unit they name. Each test starts the manager with a
 * generated configuration and then reads log lines, controller states or listener calls. Sandbox
 * answers are given by hand, and the event test passes them on with Deliver.
 */
using Ads.Tests.Support;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>The TopOn app key stays out of the log; TopOn events reach the unit they name.</summary>
[Collection(AdsCollection.Name)]
public sealed class MendedFaultTests : IDisposable
{
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void AMediationHandedNoAdSimulationSaysSoAndMakesNoneOfItsOwn()
    {
        // AdsEnv has already installed a sandbox. Reset drops it along with the other class-wide
        // state, and Bind restores only the services, so the run has no simulation.
        Spindle.Game.ClassWideState.Reset();
        Qorv.QORVUtil.Bind(_env.Services);
        var p = _env.Start(AdsEnv.Config("p", "Interstitial", "Priority", ("Admob", "a1", 0, 0), ("Unity", "u1", 0, 0))).getPlacement("p")!;
        var listener = new RecordingListener();
        p.load(null, listener);
        // The message is taken from the exception itself and then looked for in the log, so the
        // two cannot drift apart.
        var missing = Assert.Throws<InvalidOperationException>(() => AdvertManager.Sandbox);
        Assert.StartsWith("run composed without an ad simulation: ", missing.Message);
        // the start names it, network by network, and the load fails with it rather than waiting for a fill that never comes
        foreach (var network in new[] { "Admob", "TopOn", "Unity" })
            Assert.True(_env.Logged(LogSeverity.Error, AdsEnv.Q("AdvertManager", $"initVendor {network} failed: InvalidOperationException: {missing.Message}")), network);
        Assert.True(_env.Logged(LogSeverity.Error, AdsEnv.Q("AdvertBaseController", $"AdmobIntersController load failed: InvalidOperationException: {missing.Message}")));
        // The failed load is seen in the log only: the listener gets no call, not even onAdError.
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void TopOnAppKeyIsLoggedMasked()
    {
        _env.Start(AdsEnv.Config("p", "Interstitial", "Priority"));
        Assert.DoesNotContain(_env.Messages, m => m.Contains("topon-key-12345678", StringComparison.Ordinal));
        // The generated app id is topon-app|topon-key-12345678, so the app part stays readable and
        // the key shows as ****5678.
        Assert.Contains(_env.Messages, m => m.EndsWith("initVendor source TopOn appId topon-app|****5678 notinit False", StringComparison.Ordinal));
        Assert.Contains(_env.Messages, m => m.EndsWith(" appid topon-app appkey ****5678 ifdebug False", StringComparison.Ordinal));
        // The network still received a key; only the log line was shortened.
        Assert.True(_env.TopOn.HasAppKey);
    }

    [Fact]
    public void TopOnAppKeyIsMaskedInTheRemoteAnswerLine()
    {
        Qorv.QORVUtil.ConfigServerAddress = "https://config.example";
        var m = _env.Start(AdsEnv.Config("p", "Interstitial", "Priority"));
        // Only the key differs from a normal configuration, and its tail, 4321, cannot be mistaken
        // for the 5678 of the start.
        _env.Web.EnqueueText(AdsEnv.Config("q", "Interstitial", "Priority").Replace("topon-key-12345678", "remote-key-87654321"));
        AdsEnv.Drain(m.updateRemoteConfig("c"));
        Assert.Contains(_env.Messages, l => l.Contains("get remote config ", StringComparison.Ordinal) && l.Contains("****4321", StringComparison.Ordinal));
        Assert.DoesNotContain(_env.Messages, l => l.Contains("remote-key-87654321", StringComparison.Ordinal));
        // The store must keep the full key, since a masked copy could not start the network on a
        // later run.
        Assert.Contains("remote-key-87654321", _env.Prefs.GetString(Qorv.QORVUtil.PREFERENCE_TAG_ADCONFIG));
    }

    /// <summary>
    /// A key of four characters or fewer shows no tail, because the tail would be the whole key;
    /// null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("abc", "****")]
    [InlineData("abcd", "****")]
    [InlineData("abcdefgh", "****efgh")]
    public void MaskShowsTheLastFourOnly(string? key, string shown) => Assert.Equal(shown, AdvertManager.MaskSecret(key));

    [Theory]
    [InlineData("Interstitial")]
    [InlineData("RewardVideo")]
    [InlineData("Banner")]
    public void TopOnEventsReachTheUnitTheyName(string type)
    {
        var cfg = System.Text.Json.Nodes.JsonNode.Parse(AdsEnv.Config("first", type, "Priority", ("TopOn", "unit-a", 0, 0)))!.AsObject();
        // A JSON node can have only one parent, so the second placement is cloned before it joins
        // the first configuration; adding it directly would throw.
        var second = System.Text.Json.Nodes.JsonNode.Parse(AdsEnv.Config("second", type, "Priority", ("TopOn", "unit-b", 0, 0)))!
            .AsObject()["placeList"]![0]!.DeepClone();
        cfg["placeList"]!.AsArray().Add(second);
        var m = _env.Start(cfg.ToJsonString());
        var a = m.getPlacement("first")!;
        var b = m.getPlacement("second")!;
        var la = new RecordingListener();
        var lb = new RecordingListener();

        // Only the first placement loads, while the second, of the same type and network, stays
        // idle. An event sent to every TopOn unit would show up in b's state or in lb.
        a.load(null, la);
        Assert.True(_env.Sandbox.FillLoad("TopOn", "unit-a"));
        _env.Deliver();

        Assert.Equal(AdvertBaseController.STATE_LOADED, a.Controllers[0].State);
        Assert.Equal(AdvertBaseController.STATE_IDLE, b.Controllers[0].State);
        Assert.Contains($"loaded {a.Type} first", la.Calls);
        Assert.Empty(lb.Calls);

        // Now the second unit fails while the first is loaded: the error must land on b and leave
        // a's loaded ad alone.
        b.load(null, lb);
        _env.Sandbox.FailLoad("TopOn", "unit-b", "3", "No fill");
        _env.Deliver();
        Assert.Equal(AdvertBaseController.STATE_LOADED, a.Controllers[0].State);
        Assert.Equal(AdvertBaseController.STATE_ERROR, b.Controllers[0].State);
    }
}
