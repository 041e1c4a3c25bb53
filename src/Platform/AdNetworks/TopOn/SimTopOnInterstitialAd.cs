namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The shared interstitial access point of the simulated TopOn network; one listener for all placements.</summary>
public static class SimTopOnInterstitialAd
{
    private static readonly Dictionary<string, int> Ready = new(StringComparer.Ordinal);

    public static ISimTopOnInterstitialListener? Listener { get; private set; }

    public static void setListener(ISimTopOnInterstitialListener? listener) => Listener = listener;

    public static void loadInterstitialAd(string? placementId, Dictionary<string, string>? extras)
    {
        var id = placementId ?? "";
        AdSandbox.RequestLoad(SimTopOn.Network, AdFormat.Interstitial, placementId,
            () => { Ready[id] = Ready.GetValueOrDefault(id) + 1; Listener?.onInterstitialAdLoad(id); },
            (code, message) => Listener?.onInterstitialAdLoadFail(id, code, message));
    }

    public static void showInterstitialAd(string? placementId)
    {
        var id = placementId ?? "";
        if (Ready.GetValueOrDefault(id) <= 0)
        {
            AdSandbox.Post(0, () => Listener?.onInterstitialAdFailedToShow(id));
            return;
        }
        Ready[id]--;
        var info = new SimTopOnCallbackInfo(id, SimTopOn.Network);
        AdSandbox.BeginShow(SimTopOn.Network, AdFormat.Interstitial, placementId, new AdShowCallbacks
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

    internal static void Reset()
    {
        Listener = null;
        Ready.Clear();
    }
}
