namespace Spindle.Platform.AdNetworks.Admob;

/// <summary>The simulated AdMob network of one run: start-up with a completion callback; its ad objects are made over it.</summary>
public sealed class SimAdmob : IAdNetworkStandIn<SimAdmob>
{
    public const string Network = "Admob";

    private SimAdmob(AdSandbox sandbox) => Sandbox = sandbox;

    public static SimAdmob Create(AdSandbox sandbox) => new(sandbox);

    public AdSandbox Sandbox { get; }
    public bool Initialized { get; private set; }
    public int InitializeCalls { get; private set; }

    /// <summary>Start the network; <paramref name="onComplete"/> is called during a later frame.</summary>
    public void Initialize(Action<SimAdmobInitStatus>? onComplete)
    {
        InitializeCalls++;
        Sandbox.Post(0.1, () =>
        {
            Initialized = true;
            onComplete?.Invoke(new SimAdmobInitStatus(true));
        });
    }
}
