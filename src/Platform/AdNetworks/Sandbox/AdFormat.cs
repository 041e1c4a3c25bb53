namespace Spindle.Platform.AdNetworks;

/// <summary>The ad formats the simulated networks serve.</summary>
public enum AdFormat { Banner, Interstitial, RewardedVideo }
