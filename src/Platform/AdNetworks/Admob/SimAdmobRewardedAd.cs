/*
 * Runs a rewarded video through the sandbox in the order load, fill, show: a fill sets the loaded
 * flag and Show spends it. The sandbox then calls back for opening, reward, closing or failure,
 * and each callback is passed on as an event. No load ticket is kept, so a newer load does not
 * cancel an older one.
 */
namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>A simulated AdMob rewarded ad: one load, then one show of the test video.</summary>
public sealed class SimAdmobRewardedAd(SimAdmob network, string? adUnitId)
{
    private bool _loaded;

    public string? AdUnitId { get; } = adUnitId;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<SimAdmobErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<SimAdmobErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<SimAdmobReward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(SimAdmobAdRequest request) =>
        network.Sandbox.RequestLoad(SimAdmob.Network, AdFormat.RewardedVideo, AdUnitId,
            () => { _loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); },
            (_, message) => OnAdFailedToLoad?.Invoke(this, new SimAdmobErrorEventArgs(message)));

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        // The reward comes before the close: it is granted when the countdown runs out, or during
        // a close with a finished outcome. A simulated show failure raises only OnAdFailedToShow,
        // and the ad must be loaded again.
        network.Sandbox.BeginShow(SimAdmob.Network, AdFormat.RewardedVideo, AdUnitId, new AdShowCallbacks
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Rewarded = () => OnUserEarnedReward?.Invoke(this, new SimAdmobReward("coins", 1)),
            Closed = _ => OnAdClosed?.Invoke(this, EventArgs.Empty),
            Failed = (_, message) => OnAdFailedToShow?.Invoke(this, new SimAdmobErrorEventArgs(message)),
        });
    }
}
