namespace Spindle.Platform.AdNetworks;

/// <summary>Draws the sandbox's test adverts (the runtime's overlay system; absent in plain tests).</summary>
public interface IAdPresenter
{
    object? ShowFullScreen(AdShowSession session);
    void HideFullScreen(AdShowSession session);
    object? ShowBanner(AdBannerSlot slot);
    void HideBanner(AdBannerSlot slot);
}
