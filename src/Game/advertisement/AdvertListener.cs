namespace Qorv.advertisement;

/// <summary>Placement events to the app; type is the ad type code, position the placement name.</summary>
public interface AdvertListener
{
    void onAdLoaded(int type, string position);
    void onAdShowed(int type, string position);
    void onAdClicked(int type, string position);
    void onAdRewarded(int type, string position);
    void onAdError(int type, string position, string error);
    void onAdFinished(int type, string position);
}
