/*
 * Names the screen edge that SimAdmobBannerView maps to a BannerEdge.
 */
namespace Spindle.Platform.AdNetworks.Admob;

public enum SimAdmobAdPosition { Top, Bottom }
