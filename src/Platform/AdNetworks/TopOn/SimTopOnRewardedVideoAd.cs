/*
 * Runs rewarded videos on a per-placement stock of loaded ads: loadVideoAd adds one when the
 * sandbox reports success, and showAd takes one and turns the sandbox's callbacks into listener
 * events. The reward is reported twice, by onReward when it is earned and by the flag passed with
 * onRewardedVideoAdPlayClosed. The listener is shared by all placements, so events are told apart
 * by the placement id.
 */
namespace Spindle.Platform.AdNetworks.TopOn;

/// <summary>The shared rewarded-video access point of the simulated TopOn network; one listener for all placements.</summary>
public sealed class SimTopOnRewardedVideoAd
{
    private readonly SimTopOn _network;
    private readonly Dictionary<string, int> _ready = new(StringComparer.Ordinal);

    internal SimTopOnRewardedVideoAd(SimTopOn network) => _network = network;

    public ISimTopOnRewardedVideoListener? Listener { get; private set; }

    public void setListener(ISimTopOnRewardedVideoListener? listener) => Listener = listener;

    public void loadVideoAd(string? placementId, Dictionary<string, string>? extras)
    {
        var id = placementId ?? "";
        _network.Sandbox.RequestLoad(SimTopOn.Network, AdFormat.RewardedVideo, placementId,
            () => { _ready[id] = _ready.GetValueOrDefault(id) + 1; Listener?.onRewardedVideoAdLoaded(id); },
            (code, message) => Listener?.onRewardedVideoAdLoadFail(id, code, message));
    }

    public void showAd(string? placementId)
    {
        var id = placementId ?? "";
        if (_ready.GetValueOrDefault(id) <= 0)
        {
            _network.Sandbox.Post(0, () => Listener?.onRewardedVideoAdPlayFail(id, "4", "No ad ready"));
            return;
        }
        _ready[id]--;
        var info = new SimTopOnCallbackInfo(id, SimTopOn.Network);
        // Captured by the callbacks of this one show: Rewarded sets it and Closed reads it, so a
        // reward never carries over into the next show.
        var rewarded = false;
        _network.Sandbox.BeginShow(SimTopOn.Network, AdFormat.RewardedVideo, placementId, new AdShowCallbacks
        {
            Opened = () => Listener?.onRewardedVideoAdPlayStart(id, info),
            Clicked = () => Listener?.onRewardedVideoAdPlayClicked(id, info),
            Rewarded = () => { rewarded = true; Listener?.onReward(id, info); },
            VideoEnded = () => Listener?.onRewardedVideoAdPlayEnd(id, info),
            Closed = _ => Listener?.onRewardedVideoAdPlayClosed(id, rewarded, info),
            Failed = (code, message) => Listener?.onRewardedVideoAdPlayFail(id, code, message),
        });
    }
}
