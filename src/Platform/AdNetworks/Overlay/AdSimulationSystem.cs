using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// Holds the run's ad sandbox and drives it from the frame loop: delivers due network events on the main thread, draws the test
/// adverts and blocks the game's input while a full-screen ad is up (its buttons are pressed through the UI system,
/// which reads the raw pointer).
/// </summary>
public sealed class AdSimulationSystem : IRuntimeSystem, IAdPresenter
{
    private readonly Dictionary<AdShowSession, TestAdCard> _cards = new();
    private readonly Dictionary<AdBannerSlot, TestAdBannerStrip> _strips = new();
    private Runtime? _runtime;
    private bool _blocking;

    private AdSimulationSystem(AdSandbox sandbox) => Sandbox = sandbox;

    /// <summary>After the UI system, which hands a click on an advert's close button to it in the same frame.</summary>
    public SystemOrder Order => new(SystemStage.Ads);

    /// <summary>
    /// Add the system to a runtime and route the sandbox's drawing to it. The system holds <paramref name="sandbox"/>
    /// when given, else a new one drawing from the runtime's random source; a runtime that has the system keeps its sandbox.
    /// </summary>
    public static AdSimulationSystem Install(Runtime runtime, bool headless, AdSandbox? sandbox = null)
    {
        var system = runtime.GetSystem<AdSimulationSystem>();
        if (system is null)
        {
            system = new AdSimulationSystem(sandbox ?? new AdSandbox(runtime.Services.Random, runtime.Services.Log, runtime.Stats));
            runtime.AddSystem(system);
        }
        system._runtime = runtime;
        system.Sandbox.Headless = headless;
        system.Sandbox.Presenter = system;
        return system;
    }

    /// <summary>The run's ad simulation: its queue, its shows and banners, and the network stand-ins.</summary>
    public AdSandbox Sandbox { get; }

    public IReadOnlyCollection<TestAdCard> Cards => _cards.Values;
    public IReadOnlyCollection<TestAdBannerStrip> Strips => _strips.Values;

    /// <summary>The first of <see cref="Cards"/>, or null when no full-screen ad is up (looked up without an enumerator object).</summary>
    public TestAdCard? FirstCard
    {
        get
        {
            foreach (var card in _cards.Values) return card;
            return null;
        }
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        _runtime = runtime;
        if (runtime.GetSystem<UISystem>() is { } ui) Sandbox.ScreenWidthPixels = (int)ui.ScreenSize.X;
        Sandbox.Advance(dt);
        Sandbox.TickShows();
        foreach (var card in _cards.Values) card.Refresh();
        UpdateBlock(runtime);
    }

    private void UpdateBlock(Runtime runtime)
    {
        var up = Sandbox.FullScreenUp;
        if (up == _blocking) return;
        _blocking = up;
        runtime.InputBlocked = up;
    }

    public object? ShowFullScreen(AdShowSession session)
    {
        if (_runtime is null) return null;
        var card = new TestAdCard(_runtime, session, _cards.Count == 0 ? 0 : _cards.Values.Max(c => c.StackIndex) + 1);
        _cards[session] = card;
        UpdateBlock(_runtime);
        return card;
    }

    public void HideFullScreen(AdShowSession session)
    {
        if (!_cards.Remove(session, out var card)) return;
        _runtime?.Destroy(card.Root);
        if (_runtime is not null && _cards.Count == 0) UpdateBlock(_runtime);
    }

    public object? ShowBanner(AdBannerSlot slot)
    {
        if (_runtime is null) return null;
        var strip = new TestAdBannerStrip(_runtime, slot);
        _strips[slot] = strip;
        return strip;
    }

    public void HideBanner(AdBannerSlot slot)
    {
        if (!_strips.Remove(slot, out var strip)) return;
        _runtime?.Destroy(strip.Root);
    }
}
