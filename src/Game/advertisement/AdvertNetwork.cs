using System.Text.Json.Nodes;

namespace Qorv.advertisement;

/// <summary>Makes the controller of one ad unit from its configuration entry.</summary>
public delegate AdvertBaseController AdvertControllerMaker(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug);

/// <summary>
/// One ad network as the mediation and the tools know it: its source key, its controller class per placement ad type,
/// its start-up, and what the configuration checker and the debugger read of it. Each network's folder makes one
/// (its controllers reach the network's stand-in there too); <see cref="AdvertNetworkList"/> lists them.
/// </summary>
public sealed class AdvertNetwork
{
    /// <summary>The ad source key of the configuration ("name" of a vendor, "source" of an ad unit); compared exactly.</summary>
    public required string Source { get; init; }

    /// <summary>Controller makers by placement ad type; a type without one has no controller class for this network.</summary>
    public required IReadOnlyDictionary<int, AdvertControllerMaker> Controllers { get; init; }

    /// <summary>Starts the network's SDK with the vendor's app id (the vendor start-up when "notinit" is not set).</summary>
    public required Action<AdvertManager, string?> Start { get; init; }

    /// <summary>The secret that ends an app id, shown masked in log lines; null when the app id holds none.</summary>
    public Func<string?, string?> AppKey { get; init; } = _ => null;

    /// <summary>What is wrong with a vendor's app id for this network, or null (the configuration checker).</summary>
    public Func<string?, string?> AppIdProblem { get; init; } = _ => null;

    /// <summary>
    /// The network's own readiness rule for one of its units, worked out without calling the unit or the network in a way
    /// that logs or loads (the debugger); null for a controller that is not one of this network's classes.
    /// </summary>
    public Func<AdvertBaseController, bool?> PeekReady { get; init; } = _ => null;

    /// <summary>The maker of the controller for a placement of that ad type, or null.</summary>
    public AdvertControllerMaker? ControllerFor(int type) => Controllers.GetValueOrDefault(type);

    /// <summary>The usual three formats: the banner for type 2, the interstitial for types 3 and 6, the rewarded video for type 5.</summary>
    public static IReadOnlyDictionary<int, AdvertControllerMaker> Formats(
        AdvertControllerMaker banner, AdvertControllerMaker interstitial, AdvertControllerMaker rewardedVideo) =>
        new Dictionary<int, AdvertControllerMaker>
        {
            [AdvertManager.ADTYPE_BANNER] = banner,
            [AdvertManager.ADTYPE_INTERSTITIAL] = interstitial,
            [AdvertManager.ADTYPE_FULLVIDEO] = interstitial,
            [AdvertManager.ADTYPE_REWARDVIDEO] = rewardedVideo,
        };
}
