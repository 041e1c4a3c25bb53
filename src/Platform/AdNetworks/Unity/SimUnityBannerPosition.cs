/*
 * Selects the screen edge that SimUnityAdsBanner.Show uses for a new banner.
 */
namespace Spindle.Platform.AdNetworks.Unity;

public enum SimUnityBannerPosition { TopCenter, BottomCenter }
