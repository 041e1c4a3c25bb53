/*
 * Exercises the splash and set-up routines of AdvertManager against a simulated ad network. Each
 * test gets a fresh AdsEnv, which resets the mediation's class-wide state, packages a
 * configuration with one placement and starts the manager on it. The test then advances the
 * returned enumerators by hand or with Drain and reads the captured log. The class belongs to a
 * non-parallel collection because that state is shared across the process.
 */
using Ads.Tests.Support;
using Qorv.advertisement;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>The three start-up positions: routines that load-and-show once, and the close operations.</summary>
[Collection(AdsCollection.Name)]
public sealed class StartupPositionTests : IDisposable
{
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    private static string M(string msg) => AdsEnv.Q(AdvertManager.TAG, msg);

    [Fact]
    public void MissingPlacementsProduceNothing()
    {
        var m = _env.Start(AdsEnv.Config("other", "Interstitial", "Priority"));
        Assert.Empty(AdsEnv.Drain(m.LoadAndShowSplash(null, null)));
        Assert.Empty(AdsEnv.Drain(m.LoadSetupBanner(null, null)));
        Assert.Empty(AdsEnv.Drain(m.LoadSetupInterstitial(null, null)));
        Assert.False(m.closeSplash());
        Assert.False(m.CloseSetupBanner());
        foreach (var line in new[] { "LoadAndShowSplash can not find placement", "LoadSetupInterstitial can not find placement", "closesplash can not find placement" })
            Assert.True(_env.Logged(LogSeverity.Error, M(line)));
        // The LoadBanner text must appear exactly twice, while the three messages above need only
        // be present.
        Assert.Equal(2, _env.Lines(LogSeverity.Error).Count(l => l == M("LoadBanner can not find placement")));
    }

    [Fact]
    public void RoutineDoesNothingUntilAdvancedAndProducesThePlacementsAnswerOnce()
    {
        var m = _env.Start(AdsEnv.Config(AdvertManager.ADPOSITION_DEFSETUPRETINTERSTITIAL, "Interstitial", "Priority", ("Admob", "a", 0, 0)));
        var routine = m.LoadSetupInterstitial(null, null);
        // Calling an iterator method runs none of its body, so no load may be pending before the
        // first MoveNext.
        Assert.Empty(_env.Sandbox.PendingLoads);
        Assert.True(routine.MoveNext());
        Assert.Equal(true, routine.Current);
        // The sandbox is manual, so this load is still unanswered although the routine has already
        // produced true.
        Assert.Single(_env.Sandbox.PendingLoads);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void SplashTypePlacementProducesFalse()
    {
        var m = _env.Start(AdsEnv.Config(AdvertManager.ADPOSITION_DEFSPLASH, "Splash", "Priority", ("Admob", "a", 0, 0)));
        // A placement that exists but has no controller yields one false, unlike a missing
        // placement, which yields nothing.
        Assert.Equal([false], AdsEnv.Drain(m.LoadAndShowSplash(null, null)));
        Assert.True(_env.Logged(LogSeverity.Error, AdsEnv.Q(AdvertPlacement.TAG, "load no controller ")));
        Assert.True(m.closeSplash());
    }
}
