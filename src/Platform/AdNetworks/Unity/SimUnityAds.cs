namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>
/// The simulated "Unity" network of one run. After start-up it readies its placements by itself: those the sandbox
/// lists, and any placement id it is asked about; a shown placement readies itself again. Every listener hears every event.
/// </summary>
public sealed class SimUnityAds : IAdNetworkStandIn<SimUnityAds>
{
    public const string Network = "Unity";

    private enum PlacementState { Loading, Ready, Failed }

    private readonly List<ISimUnityAdsListener> _listeners = new();
    private readonly Dictionary<string, PlacementState> _placements = new(StringComparer.Ordinal);

    private SimUnityAds(AdSandbox sandbox)
    {
        Sandbox = sandbox;
        Banner = new SimUnityAdsBanner(this);
    }

    public static SimUnityAds Create(AdSandbox sandbox) => new(sandbox);

    public AdSandbox Sandbox { get; }
    /// <summary>The network's banner calls.</summary>
    public SimUnityAdsBanner Banner { get; }
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeCalls { get; private set; }
    public int ListenerCount => _listeners.Count;

    public void Initialize(string? gameId, bool testMode)
    {
        InitializeCalls++;
        GameId = gameId;
        TestMode = testMode;
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var id in Sandbox.Settings.KnownUnits(Network)) Prepare(id);
    }

    public void AddListener(ISimUnityAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    /// <summary>Placement ready to show; asking about a placement that is not being readied starts readying it.</summary>
    public bool IsReady(string? placementId)
    {
        if (!IsInitialized || placementId is null) return false;
        if (_placements.TryGetValue(placementId, out var state))
        {
            if (state == PlacementState.Failed) Prepare(placementId);
            return state == PlacementState.Ready;
        }
        Prepare(placementId);
        return false;
    }

    /// <summary>Whether the placement reads ready, without readying it (for inspection tools).</summary>
    public bool PeekReady(string? placementId) =>
        IsInitialized && placementId is not null && _placements.TryGetValue(placementId, out var state) && state == PlacementState.Ready;

    public void Show(string? placementId)
    {
        var id = placementId ?? "";
        if (!IsInitialized || _placements.GetValueOrDefault(id, PlacementState.Failed) != PlacementState.Ready)
        {
            Sandbox.Post(0, () => Broadcast("Placement " + id + " is not ready", static (l, m) => l.OnUnityAdsDidError(m)));
            return;
        }
        _placements[id] = PlacementState.Loading;
        var format = id.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        Sandbox.BeginShow(Network, format, id, new AdShowCallbacks
        {
            Opened = () => Broadcast(id, static (l, i) => l.OnUnityAdsDidStart(i)),
            Closed = outcome =>
            {
                Broadcast((id, result: outcome == ShowOutcome.Skipped ? SimUnityShowResult.Skipped : SimUnityShowResult.Finished),
                    static (l, s) => l.OnUnityAdsDidFinish(s.id, s.result));
                Prepare(id);
            },
            Failed = (_, _) =>
            {
                Broadcast(id, static (l, i) => l.OnUnityAdsDidFinish(i, SimUnityShowResult.Failed));
                Prepare(id);
            },
        });
    }

    /// <summary>A banner of that placement has loaded: the placement reads ready.</summary>
    internal void MarkReady(string id, bool ready)
    {
        if (ready) _placements[id] = PlacementState.Ready;
        else _placements.Remove(id);
    }

    private void Prepare(string id)
    {
        _placements[id] = PlacementState.Loading;
        var format = id.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        Sandbox.RequestLoad(Network, format, id,
            () => { _placements[id] = PlacementState.Ready; Broadcast(id, static (l, i) => l.OnUnityAdsReady(i)); },
            (_, message) => { _placements[id] = PlacementState.Failed; Broadcast(message, static (l, m) => l.OnUnityAdsDidError(m)); });
    }

    // Listeners are only ever added: those there when the event came are the first `count`, whatever a call adds.
    private void Broadcast<TState>(TState state, Action<ISimUnityAdsListener, TState> call)
    {
        int count = _listeners.Count;
        for (int i = 0; i < count; i++) call(_listeners[i], state);
    }
}
