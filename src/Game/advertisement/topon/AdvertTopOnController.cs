using System.Text.Json.Nodes;
using Spindle.Platform.Engine;

namespace Qorv.advertisement.TopOn;

/// <summary>
/// Shared work of the TopOn units: the network keeps no ad object per unit, every call names the placement id, and
/// readiness is the controller's own state. A load that is not already out asks the format's access point to load.
/// </summary>
public abstract class AdvertTopOnController : AdvertBaseController
{
    protected AdvertTopOnController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
    }

    /// <summary>Asks the format's access point to load <c>ID</c> with the format's extras.</summary>
    protected abstract void RequestAd();

    /// <summary>The text of the line written after the request, followed by <c>ID</c>.</summary>
    protected abstract string LoadLine { get; }

    /// <summary>Asks the format's access point to show <c>ID</c>.</summary>
    protected abstract void ShowAd();

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        Guard<AdvertTopOnController>("load", static c => c.RequestAd());
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, m_controllerName, LoadLine, ID);
        baseOnRequest();
        return true;
    }

    public override bool Loaded => base.Loaded && m_state > STATE_LOADING;

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        if (!base.show(host, listener)) return false;
        Guard<AdvertTopOnController>("show", static c => c.ShowAd());
        return true;
    }

    public override bool loadAndShow(SceneObject? host, AdvertControllerListener? listener) => base.loadAndShow(host, listener);

    public override bool close() => base.close();
}
