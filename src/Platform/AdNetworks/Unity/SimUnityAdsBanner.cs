namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>Banner calls of the simulated "Unity" network: one banner at a time.</summary>
public static class SimUnityAdsBanner
{
    private static readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    private static AdBannerSlot? _slot;
    private static SimUnityBannerShowOptions? _shownWith;

    public static SimUnityBannerPosition Position { get; private set; } = SimUnityBannerPosition.BottomCenter;
    public static bool OnScreen => _slot is { Visible: true };

    public static void SetPosition(SimUnityBannerPosition position) => Position = position;

    public static void Load(string? placementId, SimUnityBannerLoadOptions? options)
    {
        var id = placementId ?? "";
        AdSandbox.RequestLoad(SimUnityAds.Network, AdFormat.Banner, placementId,
            () => { Loaded.Add(id); SimUnityAds.MarkReady(id, true); options?.loadCallback?.Invoke(); },
            (_, message) => options?.errorCallback?.Invoke(message));
    }

    public static void Show(string? placementId, SimUnityBannerShowOptions? options)
    {
        var id = placementId ?? "";
        if (!Loaded.Contains(id)) return;
        _shownWith = options;
        if (!(OnScreen && _slot!.UnitId == placementId))
        {
            AdSandbox.HideBanner(_slot);
            _slot = AdSandbox.ShowBanner(SimUnityAds.Network, placementId,
                Position == SimUnityBannerPosition.TopCenter ? BannerEdge.Top : BannerEdge.Bottom,
                () => _shownWith?.clickCallback?.Invoke(), null);
        }
        if (options?.showCallback is { } shown) AdSandbox.Post(0, shown);
    }

    /// <summary>Hide the banner; with destroy, its ad is dropped and must be loaded again.</summary>
    public static void Hide(bool destroy = false)
    {
        var wasShown = OnScreen;
        AdSandbox.HideBanner(_slot);
        if (destroy && _slot?.UnitId is { } id)
        {
            Loaded.Remove(id);
            SimUnityAds.MarkReady(id, false);
        }
        _slot = null;
        var options = _shownWith;
        _shownWith = null;
        if (wasShown && options?.hideCallback is { } hidden) AdSandbox.Post(0, hidden);
    }

    internal static void Reset()
    {
        Loaded.Clear();
        _slot = null;
        _shownWith = null;
        Position = SimUnityBannerPosition.BottomCenter;
    }
}
