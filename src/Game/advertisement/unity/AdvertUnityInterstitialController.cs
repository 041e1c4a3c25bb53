/*
 * Sets up a Unity interstitial whose completed show simply reports a finish.
 */
using System.Text.Json.Nodes;

namespace Qorv.advertisement.Unity;

/// <summary>A "Unity" network interstitial placement.</summary>
public class AdvertUnityInterstitialController : AdvertUnityFullScreenController
{
    public new const string TAG = "UnityIntersController adver";

    public AdvertUnityInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_INTERSTITIAL;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = TAG;
        // Comes last because Listen writes m_controllerName to the log if registration fails, and
        // events may arrive from then on.
        Listen();
    }

    protected override void Finished() => FinishedShow();
}
