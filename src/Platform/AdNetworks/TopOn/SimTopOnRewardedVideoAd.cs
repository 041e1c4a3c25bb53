namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The shared rewarded-video access point of the simulated TopOn network; one listener for all placements.</summary>
public static class SimTopOnRewardedVideoAd
{
    private static readonly Dictionary<string, int> Ready = new(StringComparer.Ordinal);

    public static ISimTopOnRewardedVideoListener? Listener { get; private set; }

    public static void setListener(ISimTopOnRewardedVideoListener? listener) => Listener = listener;

    public static void loadVideoAd(string? placementId, Dictionary<string, string>? extras)
    {
        var id = placementId ?? "";
        AdSandbox.RequestLoad(SimTopOn.Network, AdFormat.RewardedVideo, placementId,
            () => { Ready[id] = Ready.GetValueOrDefault(id) + 1; Listener?.onRewardedVideoAdLoaded(id); },
            (code, message) => Listener?.onRewardedVideoAdLoadFail(id, code, message));
    }

    public static void showAd(string? placementId)
    {
        var id = placementId ?? "";
        if (Ready.GetValueOrDefault(id) <= 0)
        {
            AdSandbox.Post(0, () => Listener?.onRewardedVideoAdPlayFail(id, "4", "No ad ready"));
            return;
        }
        Ready[id]--;
        var info = new SimTopOnCallbackInfo(id, SimTopOn.Network);
        var rewarded = false;
        AdSandbox.BeginShow(SimTopOn.Network, AdFormat.RewardedVideo, placementId, new AdShowCallbacks
        {
            Opened = () => Listener?.onRewardedVideoAdPlayStart(id, info),
            Clicked = () => Listener?.onRewardedVideoAdPlayClicked(id, info),
            Rewarded = () => { rewarded = true; Listener?.onReward(id, info); },
            VideoEnded = () => Listener?.onRewardedVideoAdPlayEnd(id, info),
            Closed = _ => Listener?.onRewardedVideoAdPlayClosed(id, rewarded, info),
            Failed = (code, message) => Listener?.onRewardedVideoAdPlayFail(id, code, message),
        });
    }

    internal static void Reset()
    {
        Listener = null;
        Ready.Clear();
    }
}
