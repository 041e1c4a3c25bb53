namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>
/// The simulated "Unity" network. After start-up it readies its placements by itself: those the sandbox lists,
/// and any placement id it is asked about; a shown placement readies itself again. Every listener hears every event.
/// </summary>
public static class SimUnityAds
{
    public const string Network = "Unity";

    private enum PlacementState { Loading, Ready, Failed }

    private static readonly List<ISimUnityAdsListener> Listeners = new();
    private static readonly Dictionary<string, PlacementState> Placements = new(StringComparer.Ordinal);

    public static bool IsInitialized { get; private set; }
    public static string? GameId { get; private set; }
    public static bool TestMode { get; private set; }
    public static int InitializeCalls { get; private set; }
    public static int ListenerCount => Listeners.Count;

    public static void Initialize(string? gameId, bool testMode)
    {
        InitializeCalls++;
        GameId = gameId;
        TestMode = testMode;
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var id in AdSandbox.Settings.KnownUnits(Network)) Prepare(id);
    }

    public static void AddListener(ISimUnityAdsListener listener)
    {
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    /// <summary>Placement ready to show; asking about a placement that is not being readied starts readying it.</summary>
    public static bool IsReady(string? placementId)
    {
        if (!IsInitialized || placementId is null) return false;
        if (Placements.TryGetValue(placementId, out var state))
        {
            if (state == PlacementState.Failed) Prepare(placementId);
            return state == PlacementState.Ready;
        }
        Prepare(placementId);
        return false;
    }

    /// <summary>Whether the placement reads ready, without readying it (for inspection tools).</summary>
    public static bool PeekReady(string? placementId) =>
        IsInitialized && placementId is not null && Placements.TryGetValue(placementId, out var state) && state == PlacementState.Ready;

    public static void Show(string? placementId)
    {
        var id = placementId ?? "";
        if (!IsInitialized || Placements.GetValueOrDefault(id, PlacementState.Failed) != PlacementState.Ready)
        {
            AdSandbox.Post(0, () => Broadcast(l => l.OnUnityAdsDidError("Placement " + id + " is not ready")));
            return;
        }
        Placements[id] = PlacementState.Loading;
        var format = id.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        AdSandbox.BeginShow(Network, format, id, new AdShowCallbacks
        {
            Opened = () => Broadcast(l => l.OnUnityAdsDidStart(id)),
            Closed = outcome =>
            {
                Broadcast(l => l.OnUnityAdsDidFinish(id, outcome == ShowOutcome.Skipped ? SimUnityShowResult.Skipped : SimUnityShowResult.Finished));
                Prepare(id);
            },
            Failed = (_, _) =>
            {
                Broadcast(l => l.OnUnityAdsDidFinish(id, SimUnityShowResult.Failed));
                Prepare(id);
            },
        });
    }

    /// <summary>A banner of that placement has loaded: the placement reads ready.</summary>
    internal static void MarkReady(string id, bool ready)
    {
        if (ready) Placements[id] = PlacementState.Ready;
        else Placements.Remove(id);
    }

    private static void Prepare(string id)
    {
        Placements[id] = PlacementState.Loading;
        var format = id.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        AdSandbox.RequestLoad(Network, format, id,
            () => { Placements[id] = PlacementState.Ready; Broadcast(l => l.OnUnityAdsReady(id)); },
            (_, message) => { Placements[id] = PlacementState.Failed; Broadcast(l => l.OnUnityAdsDidError(message)); });
    }

    private static void Broadcast(Action<ISimUnityAdsListener> call)
    {
        foreach (var l in Listeners.ToList()) call(l);
    }

    public static void Reset()
    {
        Listeners.Clear();
        Placements.Clear();
        IsInitialized = false;
        GameId = null;
        TestMode = false;
        InitializeCalls = 0;
        SimUnityAdsBanner.Reset();
    }
}
