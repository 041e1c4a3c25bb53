namespace Spindle.Platform.AdNetworks;

/// <summary>Simulation settings of one network or one unit id.</summary>
public sealed record AdUnitSettings
{
    /// <summary>Share of answered loads that bring an ad (0..1); the rest answer "no fill".</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Share of loads that fail with <see cref="ErrorMessage"/> (0..1), drawn before the fill.</summary>
    public double ErrorRate { get; init; }
    public string ErrorCode { get; init; } = "2";
    public string ErrorMessage { get; init; } = "Simulated network error";
    public string NoFillMessage { get; init; } = "No fill";
    /// <summary>Seconds from a load request to its answer, drawn uniformly.</summary>
    public double LatencyMin { get; init; } = 0.2;
    public double LatencyMax { get; init; } = 0.8;
    /// <summary>How a full-screen show ends when nobody intervenes.</summary>
    public ShowOutcome ShowOutcome { get; init; } = ShowOutcome.Finished;
    /// <summary>Length of a rewarded video in seconds.</summary>
    public double VideoSeconds { get; init; } = 5.0;
    /// <summary>Headless runs: seconds after which a full-screen ad closes by itself (0: never).</summary>
    public double AutoCloseSeconds { get; init; } = 1.5;
    /// <summary>A load never answers.</summary>
    public bool NeverAnswers { get; init; }
    /// <summary>Every network event is delivered twice.</summary>
    public bool DuplicateEvents { get; init; }
    /// <summary>Loads and shows wait for the test's FillLoad/FailLoad/OpenShow/EndShow.</summary>
    public bool Manual { get; init; }
    /// <summary>Revenue per thousand impressions, for the estimates of `spindle simulate`; null when not given.</summary>
    public double? Ecpm { get; init; }
}
