/*
 * Keeps a single banner slot and the set of placements whose banner has loaded. Load also marks
 * the placement ready in SimUnityAds; Show puts a loaded placement in the slot at the edge chosen
 * by Position, and Hide empties the slot. A shown ad is not used up, so it can be shown again
 * after a plain Hide, while a destroying Hide also takes back the ready mark.
 */
namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>Banner calls of the simulated "Unity" network: one banner at a time.</summary>
public sealed class SimUnityAdsBanner
{
    private readonly SimUnityAds _network;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private AdBannerSlot? _slot;
    private SimUnityBannerShowOptions? _shownWith;

    internal SimUnityAdsBanner(SimUnityAds network) => _network = network;

    public SimUnityBannerPosition Position { get; private set; } = SimUnityBannerPosition.BottomCenter;
    public bool OnScreen => _slot is { Visible: true };

    public void SetPosition(SimUnityBannerPosition position) => Position = position;

    public void Load(string? placementId, SimUnityBannerLoadOptions? options)
    {
        var id = placementId ?? "";
        _network.Sandbox.RequestLoad(SimUnityAds.Network, AdFormat.Banner, placementId,
            () => { _loaded.Add(id); _network.MarkReady(id, true); options?.loadCallback?.Invoke(); },
            (_, message) => options?.errorCallback?.Invoke(message));
    }

    public void Show(string? placementId, SimUnityBannerShowOptions? options)
    {
        var id = placementId ?? "";
        if (!_loaded.Contains(id)) return;
        // Replaced even when the banner is already up, because the click callback reads this field
        // at click time.
        _shownWith = options;
        if (!(OnScreen && _slot!.UnitId == placementId))
        {
            _network.Sandbox.HideBanner(_slot);
            _slot = _network.Sandbox.ShowBanner(SimUnityAds.Network, placementId,
                Position == SimUnityBannerPosition.TopCenter ? BannerEdge.Top : BannerEdge.Bottom,
                () => _shownWith?.clickCallback?.Invoke(), null);
        }
        if (options?.showCallback is { } shown) _network.Sandbox.Post(0, shown);
    }

    /// <summary>Hide the banner; with destroy, its ad is dropped and must be loaded again.</summary>
    public void Hide(bool destroy = false)
    {
        // Read first, since OnScreen turns false once the slot is hidden or cleared.
        var wasShown = OnScreen;
        _network.Sandbox.HideBanner(_slot);
        if (destroy && _slot?.UnitId is { } id)
        {
            _loaded.Remove(id);
            _network.MarkReady(id, false);
        }
        _slot = null;
        // Copied before the field is cleared, so the hide callback can still be posted.
        var options = _shownWith;
        _shownWith = null;
        if (wasShown && options?.hideCallback is { } hidden) _network.Sandbox.Post(0, hidden);
    }
}
