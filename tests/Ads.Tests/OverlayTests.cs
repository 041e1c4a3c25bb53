/*
 * Runs placements against the sandbox while the overlay system draws the adverts as UI objects in
 * a real runtime. Time moves only through Frames, so a test starts a load, steps past the latency,
 * and then inspects or presses the cards and strips. The constructor installs the system as
 * headless, where full-screen adverts close by themselves; tests that press buttons turn that off
 * first. Outcomes are checked both on the UI objects and in the listener calls or reports.
 */
using Ads.Tests.Support;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.UI;

namespace Ads.Tests;

/// <summary>The test adverts drawn over the game by the overlay system, in a headless runtime.</summary>
[Collection(AdsCollection.Name)]
public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second the fixed latency of 0.1 s is 6 frames, the video 60 frames and the
    /// automatic close 120 frames. The frame counts in the tests rest on these values.
    /// </summary>
    private readonly AdsEnv _env = new(new AdUnitSettings { LatencyMin = 0.1, LatencyMax = 0.1, AutoCloseSeconds = 2, VideoSeconds = 1 });
    private readonly Runtime _rt;

    /// <summary>
    /// The scenes are registered before LoadScene names one, and scene A is already running when
    /// the overlay is installed on top of it.
    /// </summary>
    public OverlayTests()
    {
        _rt = CoreSystems.NewRuntime(_env.Services);
        _rt.Scenes.Register("A", rt => rt.CreateObject("game object A"));
        _rt.Scenes.Register("B", rt => rt.CreateObject("game object B"));
        _rt.LoadScene("A");
        AdSimulationSystem.Install(_rt, headless: true, _env.Sandbox);
    }

    public void Dispose() => _env.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt.Step(1f / 60f);
    }

    /// <summary>
    /// Asks the runtime again at each call, so it gives the texts present after the latest frame.
    /// </summary>
    private IEnumerable<string> Texts() => _rt.FindComponents<UIText>().Select(t => t.Text);

    [Fact]
    public void InterstitialCardCoversTheGameBlocksInputAndSurvivesASceneLoad()
    {
        var p = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("TopOn", "b5f1c0e7", 0, 0))).getPlacement("pos")!;
        p.loadAndShow(null, null);
        // 12 frames are 0.2 s: past the 0.1 s latency, with room for the show to open and its card
        // to be built.
        Frames(12);

        Assert.True(_env.Sandbox.FullScreenUp);
        Assert.True(_rt.InputBlocked);
        Assert.Contains("Test ad", Texts());
        Assert.Contains("TopOn", Texts());
        Assert.Contains("unit b5f1c0e7", Texts());
        var system = _rt.GetSystem<AdSimulationSystem>()!;
        var card = Assert.Single(system.Cards);
        // Persistence is what lets the card outlive the scene change below, which removes the
        // objects of scene A.
        Assert.True(card.Root.Persistent);
        Assert.True(card.CloseButton.SortOrder > 10000);
        Assert.True(card.Backdrop.Size.X >= UIElement.ReferenceWidth && card.Backdrop.Size.Y >= UIElement.ReferenceHeight);

        _rt.LoadScene("B");
        Frames(1);
        Assert.Null(_rt.Find("game object A"));
        Assert.False(card.Root.IsDestroyed);

        // 143 frames have now run, about 2.4 s, which is more than the 0.1 s latency plus the 2 s
        // automatic close.
        Frames(130);
        Assert.False(_env.Sandbox.FullScreenUp);
        Assert.False(_rt.InputBlocked);
        Assert.True(card.Root.IsDestroyed);
        Assert.Equal(1, _env.Stats.Get("ads_shown"));
        Assert.Contains("onAdClosed", _env.EventsOf("TopOn-Interstitial"));
    }

    [Fact]
    public void CloseAndClickButtonsDriveTheShow()
    {
        // Set before the show begins, so that the advert waits for its close button.
        _env.Sandbox.Headless = false;
        var p = _env.Start(AdsEnv.Config("pos", "RewardVideo", "Priority", ("TopOn", "rv1", 0, 0))).getPlacement("pos")!;
        var listener = new RecordingListener();
        p.loadAndShow(null, listener);
        Frames(12);
        var card = Assert.Single(_rt.GetSystem<AdSimulationSystem>()!.Cards);
        Assert.StartsWith("Reward in ", card.CountdownText);
        card.ClickArea.Press();
        // 70 frames are about 1.17 s, longer than the 1 s video, so the countdown has given way to
        // the reward text.
        Frames(70);
        Assert.Equal("Reward granted - close the ad", card.CountdownText);
        Assert.True(_env.Sandbox.FullScreenUp);
        card.CloseButton.Press();
        Frames(2);
        Assert.False(_env.Sandbox.FullScreenUp);
        Assert.Equal(["loaded 5 pos", "showed 5 pos", "clicked 5 pos", "rewarded 5 pos", "finished 5 pos"], listener.Calls);
    }

    [Fact]
    public void ClosingARewardedVideoEarlySkipsTheReward()
    {
        _env.Sandbox.Headless = false;
        // With a 30 s video, 5 frames are far too few to earn the reward. Closing then still
        // finishes the show for the listener.
        _env.Sandbox.UseSettings(new AdSandboxSettings().WithDefaults(new AdUnitSettings { LatencyMin = 0, LatencyMax = 0, VideoSeconds = 30 }));
        var p = _env.Start(AdsEnv.Config("pos", "RewardVideo", "Priority", ("TopOn", "rv1", 0, 0))).getPlacement("pos")!;
        var listener = new RecordingListener();
        p.loadAndShow(null, listener);
        Frames(5);
        Assert.Single(_rt.GetSystem<AdSimulationSystem>()!.Cards).CloseButton.Press();
        Frames(2);
        Assert.DoesNotContain("rewarded 5 pos", listener.Calls);
        Assert.Contains("finished 5 pos", listener.Calls);
    }

    [Fact]
    public void ASecondCardIsDrawnWhollyAboveTheFirst()
    {
        var p = _env.Start(AdsEnv.Config("pos", "Interstitial", "Priority", ("TopOn", "t1", 0, 0), ("Admob", "a1", 0, 0))).getPlacement("pos")!;
        p.loadAndShow(null, null);
        Frames(12);
        // Both units load after the same latency and each one's load leads to a show, so two cards
        // are up. Sorting by StackIndex puts the lower one first.
        var cards = _rt.GetSystem<AdSimulationSystem>()!.Cards.OrderBy(c => c.StackIndex).ToList();
        Assert.Equal(2, cards.Count);
        // Compares the upper card's backdrop with the lower card's close button; if the backdrop
        // were below it, the covered button would show through.
        Assert.True(cards[1].Backdrop.SortOrder > cards[0].CloseButton.SortOrder);
    }

    [Fact]
    public void BannerStripSitsAtItsEdgeAndLeavesInputAlone()
    {
        var p = _env.Start(AdsEnv.Config("pos", "Banner", "Priority", ("TopOn", "bn1", 0, 0))).getPlacement("pos")!;
        // A banner needs no show call: loading alone puts its strip on screen.
        p.load(null, null);
        Frames(12);
        var strip = Assert.Single(_rt.GetSystem<AdSimulationSystem>()!.Strips);
        Assert.Equal(1f, strip.Button.Anchor.Y);
        Assert.False(_rt.InputBlocked);
        Assert.Contains(Texts(), t => t.StartsWith("Test ad  TopOn banner", StringComparison.Ordinal));
        strip.Button.Press();
        Frames(2);
        Assert.Contains("onAdClick", _env.EventsOf("TopOn-Banner"));
        p.close();
        // The strip is removed when the overlay system next steps, not inside close.
        Frames(1);
        Assert.True(strip.Root.IsDestroyed);
    }
}
