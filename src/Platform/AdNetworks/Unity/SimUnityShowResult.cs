namespace Spindle.Platform.AdNetworks.Unity;

/// <summary>How a show of the simulated "Unity" network ended, passed as an integer.</summary>
public static class SimUnityShowResult
{
    public const int Failed = 0;
    public const int Skipped = 1;
    public const int Finished = 2;
}
