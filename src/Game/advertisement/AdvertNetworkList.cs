using Qorv.advertisement.Admob;
using Qorv.advertisement.TopOn;
using Qorv.advertisement.Unity;

namespace Qorv.advertisement;

/// <summary>The ad networks the mediation can drive, one line each.</summary>
public static class AdvertNetworkList
{
    public static readonly IReadOnlyList<AdvertNetwork> All =
    [
        AdmobNetwork.Registration,
        TopOnNetwork.Registration,
        UnityNetwork.Registration,
    ];

    /// <summary>The network of an ad source key (exact, case-sensitive), or null.</summary>
    public static AdvertNetwork? Find(string? source)
    {
        foreach (var network in All)
            if (network.Source == source) return network;
        return null;
    }
}
