namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>Listener of the simulated "Unity" network; every listener receives every event.</summary>
public interface ISimUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidFinish(string placementId, int showResult);
}
