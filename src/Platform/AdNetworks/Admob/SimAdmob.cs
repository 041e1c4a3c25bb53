namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>The simulated AdMob network: start-up with a completion callback.</summary>
public static class SimAdmob
{
    public const string Network = "Admob";

    public static bool Initialized { get; private set; }
    public static int InitializeCalls { get; private set; }

    /// <summary>Start the network; <paramref name="onComplete"/> is called during a later frame.</summary>
    public static void Initialize(Action<SimAdmobInitStatus>? onComplete)
    {
        InitializeCalls++;
        AdSandbox.Post(0.1, () =>
        {
            Initialized = true;
            onComplete?.Invoke(new SimAdmobInitStatus(true));
        });
    }

    public static void Reset()
    {
        Initialized = false;
        InitializeCalls = 0;
    }
}
