/*
 * Keeps a count of loaded interstitials per placement and spends one for each show.
 * loadInterstitialAd asks the sandbox for an ad and raises the count on success;
 * showInterstitialAd takes one and maps the sandbox's show callbacks to listener events. Callbacks
 * look up Listener when they run, so replacing it mid-show sends the remaining events to the new
 * one.
 */
namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The shared interstitial access point of the simulated TopOn network; one listener for all placements.</summary>
public sealed class SimTopOnInterstitialAd
{
    private readonly SimTopOn _network;
    /// <summary>
    /// Two successful loads make the count 2, and one show leaves 1; a missing id counts as 0.
    /// </summary>
    private readonly Dictionary<string, int> _ready = new(StringComparer.Ordinal);

    internal SimTopOnInterstitialAd(SimTopOn network) => _network = network;

    public ISimTopOnInterstitialListener? Listener { get; private set; }

    public void setListener(ISimTopOnInterstitialListener? listener) => Listener = listener;

    public void loadInterstitialAd(string? placementId, Dictionary<string, string>? extras)
    {
        var id = placementId ?? "";
        _network.Sandbox.RequestLoad(SimTopOn.Network, AdFormat.Interstitial, placementId,
            () => { _ready[id] = _ready.GetValueOrDefault(id) + 1; Listener?.onInterstitialAdLoad(id); },
            (code, message) => Listener?.onInterstitialAdLoadFail(id, code, message));
    }

    public void showInterstitialAd(string? placementId)
    {
        var id = placementId ?? "";
        if (_ready.GetValueOrDefault(id) <= 0)
        {
            _network.Sandbox.Post(0, () => Listener?.onInterstitialAdFailedToShow(id));
            return;
        }
        // Spent before the show begins, so a show that fails has still used up its ad. The entry
        // exists here, since a missing id was turned away above.
        _ready[id]--;
        var info = new SimTopOnCallbackInfo(id, SimTopOn.Network);
        _network.Sandbox.BeginShow(SimTopOn.Network, AdFormat.Interstitial, placementId, new AdShowCallbacks
        {
            Opened = () =>
            {
                Listener?.onInterstitialAdShow(id, info);
                Listener?.onInterstitialAdStartPlayingVideo(id, info);
            },
            Clicked = () => Listener?.onInterstitialAdClick(id, info),
            Closed = _ =>
            {
                Listener?.onInterstitialAdEndPlayingVideo(id, info);
                Listener?.onInterstitialAdClose(id, info);
            },
            Failed = (code, message) =>
            {
                Listener?.onInterstitialAdFailedToPlayVideo(id, code, message);
                Listener?.onInterstitialAdFailedToShow(id);
            },
        });
    }
}
