namespace Spindle.App.Cli;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public long? Frames { get; set; }
    /// <summary>Simulated seconds to run.</summary>
    public double? Seconds { get; set; }
    public string? DataDir { get; set; }
    /// <summary>"en" or "zh" when given; a replay's is the locale of the recorded language.</summary>
    public string? Language { get; set; }
    public int? Seed { get; set; }
    public string? Screenshot { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>How the autoplay bot plays (<see cref="BotKinds"/>); null for the default, exact.</summary>
    public string? Bot { get; set; }
    public int? MaxLevels { get; set; }
    /// <summary>The player model that ends an autoplayed session as a player would (<c>--players FILE</c>).</summary>
    public Spindle.Tools.Simulate.PlayerModel? Players { get; set; }
    public string? AdsSandbox { get; set; }
    /// <summary>An advert configuration read in place of the packaged adcfg.json.</summary>
    public string? AdConfig { get; set; }
    public bool Debugger { get; set; }
    public bool Bench { get; set; }
    /// <summary>Every log line on standard error too, not only the app's own warnings and errors.</summary>
    public bool Verbose { get; set; }
    /// <summary>Write what the run needs to repeat itself to this file.</summary>
    public string? Record { get; set; }
    /// <summary>Play the run recorded in this file.</summary>
    public string? Replay { get; set; }
    /// <summary>Build-setting overrides from <c>--set key=value</c>, last one wins.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
}
