using Spindle.Platform.AdNetworks.TopOn;

namespace Qorv.advertisement.TopOn;

/// <summary>The TopOn network: its controllers, its start-up with the app key kept out of the log, and its stand-in.</summary>
internal static class TopOnNetwork
{
    public static readonly AdvertNetwork Registration = new()
    {
        Source = AdvertManager.ADSOURCE_TOPON,
        Controllers = AdvertNetwork.Formats(
            (cfg, name, desc, debug) => new AdvertTopOnBannerController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertTopOnInterstitialController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertTopOnRewardedVideoController(cfg, name, desc, debug)),
        Start = Start,
        AppKey = appId => appId?.IndexOf('|') is >= 0 and var bar ? appId[(bar + 1)..] : null,
        AppIdProblem = appId => SplitAppId(appId) is null ? "\"TopOn\" needs the app id and the app key joined by \"|\"" : null,
        PeekReady = c => c is AdvertTopOnController ? c.m_state > AdvertBaseController.STATE_LOADING : null,
    };

    /// <summary>The TopOn stand-in of the run whose ad simulation the mediation holds.</summary>
    public static SimTopOn Sdk => AdvertManager.Sandbox.Network<SimTopOn>();

    /// <summary>The app id and the app key of a TopOn "appid" ("id|key"), or null when either is missing.</summary>
    private static (string Id, string Key)? SplitAppId(string? appId)
    {
        var pieces = (appId ?? "").Split('|');
        return pieces.Length < 2 || pieces[0].Length == 0 || pieces[1].Length == 0 ? null : (pieces[0], pieces[1]);
    }

    private static void Start(AdvertManager manager, string? appId)
    {
        if (SplitAppId(appId) is not var (id, key))
        {
            AdvertManager.Log(QORVUtil.LOG_TYPE_ERROR, "initVendor TopOn appid must be the app id and the app key joined by \"|\"; TopOn not started");
            return;
        }
        var channel = QORVManager.channel;
        var sdk = Sdk;
        sdk.SetChannel(channel);
        sdk.SetLogDebug(manager.m_ifDebug);
        sdk.InitSDK(id, key);
        AdvertManager.Log(QORVUtil.LOG_TYPE_DEBUG, "initVendor init TopOn channel " + channel + " appid " + id + " appkey "
            + AdvertManager.MaskSecret(key) + " ifdebug " + AdvertManager.Bool(manager.m_ifDebug));
    }
}
