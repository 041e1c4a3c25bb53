/*
 * Receives events from the controller's baseOn handlers, which log whatever a callback throws and
 * carry on; a dislike with a reason also arrives as onAdFinish.
 */
namespace Qorv.advertisement;

/// <summary>Controller events to the placement that owns the controller.</summary>
public interface AdvertControllerListener
{
    void onAdLoaded(AdvertBaseController controller);
    void onAdShowed(AdvertBaseController controller);
    void onAdClicked(AdvertBaseController controller);
    void onAdRewarded(AdvertBaseController controller, string? message);
    void onAdError(AdvertBaseController controller, string? error);
    void onAdFinish(AdvertBaseController controller);
}
