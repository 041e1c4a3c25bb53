using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// Drives the ad sandbox from the frame loop: delivers due network events on the main thread, draws the test
/// adverts, takes the game's input away while a full-screen ad is up and presses the ad's own buttons.
/// </summary>
public sealed class AdSimulationSystem : IRuntimeSystem, IAdPresenter
{
    private readonly Dictionary<AdShowSession, TestAdCard> _cards = new();
    private readonly Dictionary<AdBannerSlot, TestAdBannerStrip> _strips = new();
    private Runtime? _runtime;

    /// <summary>Window size in pixels, for the overlay's hit tests (the host keeps it current).</summary>
    public Vector2 WindowSize { get; set; } = new(540, 960);

    /// <summary>Add the system to a runtime and route the sandbox's drawing to it.</summary>
    public static AdSimulationSystem Install(Runtime runtime, bool headless)
    {
        var system = runtime.GetSystem<AdSimulationSystem>() ?? new AdSimulationSystem();
        system._runtime = runtime;
        if (runtime.GetSystem<AdSimulationSystem>() is null) runtime.AddSystem(system);
        AdSandbox.Headless = headless;
        AdSandbox.Presenter = system;
        return system;
    }

    public IReadOnlyCollection<TestAdCard> Cards => _cards.Values;
    public IReadOnlyCollection<TestAdBannerStrip> Strips => _strips.Values;

    public void BeforeFrame(Runtime runtime, float dt)
    {
        _runtime = runtime;
        var raw = runtime.Input is AdInputShield shield ? shield.Inner : runtime.Input;
        if (AdSandbox.FullScreenUp) PressOverlayButtons(raw);
        AdSandbox.Advance(dt);
        AdSandbox.TickShows();
        foreach (var card in _cards.Values) card.Refresh();
        UpdateShield(runtime);
    }

    private void PressOverlayButtons(IInputSource raw)
    {
        bool pressed;
        Vector2 at;
        try
        {
            pressed = raw.PrimaryPressedThisFrame;
            at = raw.PointerPosition;
        }
        catch (NotImplementedException)
        {
            return;
        }
        if (!pressed) return;
        foreach (var card in _cards.Values.ToList())
        {
            if (TestAdLayout.Contains(card.CloseButton, WindowSize, at)) { card.CloseButton.Press(); return; }
            if (TestAdLayout.Contains(card.ClickArea, WindowSize, at)) { card.ClickArea.Press(); return; }
        }
    }

    private static void UpdateShield(Runtime runtime)
    {
        if (AdSandbox.FullScreenUp)
        {
            if (runtime.Input is not AdInputShield) runtime.Input = new AdInputShield(runtime.Input);
        }
        else if (runtime.Input is AdInputShield shield)
        {
            runtime.Input = shield.Inner;
        }
    }

    public object? ShowFullScreen(AdShowSession session)
    {
        if (_runtime is null) return null;
        var card = new TestAdCard(_runtime, session);
        _cards[session] = card;
        UpdateShield(_runtime);
        return card;
    }

    public void HideFullScreen(AdShowSession session)
    {
        if (!_cards.Remove(session, out var card)) return;
        _runtime?.Destroy(card.Root);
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
