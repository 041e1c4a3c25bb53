namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The shared banner access point of the simulated TopOn network; one listener for all placements.</summary>
public static class SimTopOnBannerAd
{
    /// <summary>Load-extras key of the structured banner size (a <see cref="SimTopOnBannerSize"/>).</summary>
    public const string KeyBannerSizeStruct = "banner_size_struct";
    public const string PositionBottom = "bottom";
    public const string PositionTop = "top";

    private static readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AdBannerSlot> OnScreen = new(StringComparer.Ordinal);

    public static ISimTopOnBannerListener? Listener { get; private set; }
    /// <summary>The extras of the last banner load, for inspection.</summary>
    public static IReadOnlyDictionary<string, object>? LastLoadExtras { get; private set; }

    public static void setListener(ISimTopOnBannerListener? listener) => Listener = listener;

    public static void loadBannerAd(string? placementId, Dictionary<string, object>? extras)
    {
        var id = placementId ?? "";
        LastLoadExtras = extras;
        AdSandbox.RequestLoad(SimTopOn.Network, AdFormat.Banner, placementId,
            () => { Loaded.Add(id); Listener?.onAdLoad(id); },
            (code, message) => Listener?.onAdLoadFail(id, code, message));
    }

    public static void showBannerAd(string? placementId, string position)
    {
        var id = placementId ?? "";
        if (!Loaded.Contains(id)) return;
        if (OnScreen.TryGetValue(id, out var current) && current.Visible) return;
        var info = new SimTopOnCallbackInfo(id, SimTopOn.Network);
        OnScreen[id] = AdSandbox.ShowBanner(SimTopOn.Network, placementId,
            position == PositionTop ? BannerEdge.Top : BannerEdge.Bottom,
            () => Listener?.onAdClick(id, info),
            () => { cleanBannerAd(id); Listener?.onAdCloseButtonTapped(id, info); });
        AdSandbox.Post(0, () => Listener?.onAdImpress(id, info), AdSandbox.Settings.For(SimTopOn.Network, id).DuplicateEvents);
    }

    public static void cleanBannerAd(string? placementId)
    {
        var id = placementId ?? "";
        Loaded.Remove(id);
        if (OnScreen.Remove(id, out var slot)) AdSandbox.HideBanner(slot);
    }

    internal static void Reset()
    {
        Listener = null;
        LastLoadExtras = null;
        Loaded.Clear();
        OnScreen.Clear();
    }
}
