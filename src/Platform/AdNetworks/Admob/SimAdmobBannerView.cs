/*
 * Turns the sandbox's load answers into banner events and one strip on screen. LoadAd files a
 * request and keeps its ticket; a fill runs Loaded, which swaps the strip and raises OnAdLoaded,
 * and a press on the strip comes back through Clicked. Destroy is final: later loads do nothing.
 */
namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>A simulated AdMob banner view: shown as a strip at its position as soon as its ad has loaded.</summary>
public sealed class SimAdmobBannerView
{
    private readonly SimAdmob _network;
    private AdLoadTicket? _ticket;
    private AdBannerSlot? _slot;
    private bool _destroyed;

    public SimAdmobBannerView(SimAdmob network, string? adUnitId, SimAdmobAdSize size, SimAdmobAdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string? AdUnitId { get; }
    public SimAdmobAdSize Size { get; }
    public SimAdmobAdPosition Position { get; }
    public bool IsDestroyed => _destroyed;
    public bool OnScreen => _slot is { Visible: true };

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<SimAdmobErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(SimAdmobAdRequest request)
    {
        if (_destroyed) return;
        // Cancels the earlier request, so an answer already queued for it is dropped at delivery
        // and only the newest load reports.
        if (_ticket is not null) _ticket.Cancelled = true;
        _ticket = _network.Sandbox.RequestLoad(SimAdmob.Network, AdFormat.Banner, AdUnitId, Loaded,
            (_, message) => OnAdFailedToLoad?.Invoke(this, new SimAdmobErrorEventArgs(message)));
    }

    private void Loaded()
    {
        if (_destroyed) return;
        // Takes down the previous strip first: a second load, or a fill event delivered twice,
        // would otherwise leave two strips up. The slot is null on the first fill, which
        // HideBanner accepts.
        _network.Sandbox.HideBanner(_slot);
        _slot = _network.Sandbox.ShowBanner(SimAdmob.Network, AdUnitId,
            Position == SimAdmobAdPosition.Top ? BannerEdge.Top : BannerEdge.Bottom, Clicked, null);
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Clicked()
    {
        // The sandbox queues clicks, so Destroy may have run between the press and this call.
        if (_destroyed) return;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        _destroyed = true;
        if (_ticket is not null) _ticket.Cancelled = true;
        _network.Sandbox.HideBanner(_slot);
        _slot = null;
    }
}
