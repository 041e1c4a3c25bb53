using System.Collections;
using Qorv.advertisement;

namespace Qorv;

/// <summary>The SDK's calls into the mediation, replaceable by tests.</summary>
internal static class MediationPort
{
    public static Func<string?, string?, bool, AdvertManager?> Start = DefaultStart;
    public static Func<AdvertManager?, string, AdvertPlacement?> Placement = DefaultPlacement;
    public static Func<AdvertManager?, string?, IEnumerator?> Update = DefaultUpdate;

    private static AdvertManager? DefaultStart(string? appName, string? appDesc, bool ifDebug) =>
        AdvertManager.getInstance(appName, appDesc, ifDebug);

    private static AdvertPlacement? DefaultPlacement(AdvertManager? manager, string name) => manager?.getPlacement(name);

    private static IEnumerator? DefaultUpdate(AdvertManager? manager, string? channel) => manager?.updateRemoteConfig(channel);

    public static void ResetForTests()
    {
        Start = DefaultStart;
        Placement = DefaultPlacement;
        Update = DefaultUpdate;
    }
}
