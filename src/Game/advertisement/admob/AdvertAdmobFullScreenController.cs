using System.Text.Json.Nodes;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.Admob;

/// <summary>
/// Shared work of the AdMob interstitial and rewarded-video units: a load that is not already out replaces the ad
/// object and requests it; readiness is the base test and then the object's own answer; show asks the object to show.
/// </summary>
public abstract class AdvertAdmobFullScreenController : AdvertBaseController
{
    protected AdvertAdmobFullScreenController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
    }

    /// <summary>Replaces the ad object by a new one for <c>ID</c>, logs, subscribes the handlers and asks it to load.</summary>
    protected abstract void RequestAd();

    /// <summary>The current ad object exists and has loaded.</summary>
    protected abstract bool AdLoaded { get; }

    /// <summary>Asks the current ad object, if any, to show.</summary>
    protected abstract void ShowAd();

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        Guard<AdvertAdmobFullScreenController>("load", static c => c.RequestAd());
        baseOnRequest();
        return true;
    }

    public override bool Loaded => base.Loaded && AdLoaded;

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        Guard<AdvertAdmobFullScreenController>("show", static c => c.ShowAd());
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close() => base.close();
}
