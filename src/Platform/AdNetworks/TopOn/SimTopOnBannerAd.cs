/*
 * Loads, shows and removes banners through the run's sandbox and reports to the single current
 * listener. A placement must load successfully before showBannerAd does anything; cleaning it, or
 * a close tap, takes it off screen and forgets the load, so it must be loaded again. A null
 * placement id is tracked as the empty string. Callbacks read Listener when they run, so a
 * listener set after a load request still gets its result.
 */
namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The shared banner access point of the simulated TopOn network; one listener for all placements.</summary>
public sealed class SimTopOnBannerAd
{
    /// <summary>Load-extras key of the structured banner size (a <see cref="SimTopOnBannerSize"/>).</summary>
    public const string KeyBannerSizeStruct = "banner_size_struct";
    public const string PositionBottom = "bottom";
    public const string PositionTop = "top";

    private readonly SimTopOn _network;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdBannerSlot> _onScreen = new(StringComparer.Ordinal);

    internal SimTopOnBannerAd(SimTopOn network) => _network = network;

    public ISimTopOnBannerListener? Listener { get; private set; }
    /// <summary>The extras of the last banner load, for inspection.</summary>
    public IReadOnlyDictionary<string, object>? LastLoadExtras { get; private set; }

    public void setListener(ISimTopOnBannerListener? listener) => Listener = listener;

    public void loadBannerAd(string? placementId, Dictionary<string, object>? extras)
    {
        var id = placementId ?? "";
        LastLoadExtras = extras;
        _network.Sandbox.RequestLoad(SimTopOn.Network, AdFormat.Banner, placementId,
            () => { _loaded.Add(id); Listener?.onAdLoad(id); },
            (code, message) => Listener?.onAdLoadFail(id, code, message));
    }

    public void showBannerAd(string? placementId, string position)
    {
        var id = placementId ?? "";
        if (!_loaded.Contains(id)) return;
        // A visible banner stays as it is and raises no second impression; a slot that is no
        // longer visible is replaced by a new one.
        if (_onScreen.TryGetValue(id, out var current) && current.Visible) return;
        var info = new SimTopOnCallbackInfo(id, SimTopOn.Network);
        // Any position other than "top" lands at the bottom edge.
        _onScreen[id] = _network.Sandbox.ShowBanner(SimTopOn.Network, placementId,
            position == PositionTop ? BannerEdge.Top : BannerEdge.Bottom,
            () => Listener?.onAdClick(id, info),
            () => { cleanBannerAd(id); Listener?.onAdCloseButtonTapped(id, info); });
        _network.Sandbox.Post(0, () => Listener?.onAdImpress(id, info), _network.Sandbox.Settings.For(SimTopOn.Network, id).DuplicateEvents);
    }

    public void cleanBannerAd(string? placementId)
    {
        var id = placementId ?? "";
        _loaded.Remove(id);
        if (_onScreen.Remove(id, out var slot)) _network.Sandbox.HideBanner(slot);
    }
}
