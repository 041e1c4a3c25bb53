/*
 * Runs an interstitial through the sandbox: LoadAd requests it, a fill sets the loaded flag, and
 * Show spends that flag to begin a full-screen show. Answers and show events are queued, so
 * handlers run in a later delivery and not inside LoadAd or Show. Destroy stops loading and
 * showing, but a show already begun still raises its events.
 */
namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>A simulated AdMob interstitial: one load, then one show of the test card.</summary>
public sealed class SimAdmobInterstitialAd(SimAdmob network, string? adUnitId)
{
    private AdLoadTicket? _ticket;
    private bool _loaded;
    private bool _destroyed;

    public string? AdUnitId { get; } = adUnitId;
    public bool IsDestroyed => _destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<SimAdmobErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(SimAdmobAdRequest request)
    {
        if (_destroyed) return;
        // Drops the answer of an earlier request; an ad that has already loaded stays showable
        // while the new request is out.
        if (_ticket is not null) _ticket.Cancelled = true;
        _ticket = network.Sandbox.RequestLoad(SimAdmob.Network, AdFormat.Interstitial, AdUnitId,
            () => { if (_destroyed) return; _loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); },
            (_, message) => { if (!_destroyed) OnAdFailedToLoad?.Invoke(this, new SimAdmobErrorEventArgs(message)); });
    }

    /// <summary>The ad has loaded and not been shown yet.</summary>
    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        // Cleared before the show begins, so a second call right after this one does nothing.
        _loaded = false;
        network.Sandbox.BeginShow(SimAdmob.Network, AdFormat.Interstitial, AdUnitId, new AdShowCallbacks
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Clicked = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty),
            Closed = _ => OnAdClosed?.Invoke(this, EventArgs.Empty),
        });
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
        if (_ticket is not null) _ticket.Cancelled = true;
    }
}
