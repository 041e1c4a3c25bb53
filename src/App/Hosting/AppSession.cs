using Spindle.App.Cli;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>One run of the app: its options, services and runtime, and what lets its subsystems end it.</summary>
public sealed class AppSession(AppOptions options, PlatformServices services, BuildSettings settings, Runtime runtime)
{
    public BuildSettings Settings { get; } = settings;
    public AppOptions Options { get; } = options;
    public PlatformServices Services { get; } = services;
    public Runtime Runtime { get; } = runtime;
    public PlatformLog Log => Services.Log;

    /// <summary>Where the run prints what it reports besides its log (the bench table).</summary>
    public TextWriter Output { get; init; } = Console.Out;

    /// <summary>The run draws in a window (its host is the window host).</summary>
    public bool Windowed { get; init; }

    /// <summary>The recorded run this one replays, or null.</summary>
    public RecordedRun? Replaying { get; init; }

    /// <summary>Ends the run from a subsystem: <c>Control.RequestStop("reason")</c>; the reason becomes the summary's exit.</summary>
    public RunControl Control { get; init; } = new();

    /// <summary>An ad simulation the composition hands over (a test's), made for the runtime; null: the options' one.</summary>
    public Func<Runtime, AdSandbox>? GivenAdSandbox { get; init; }

    /// <summary>The run's stop conditions: a quit, a requested stop, the levels, frames and seconds of the options.</summary>
    public StopCheck StopCheck() => new(Options, Services.App, Control, Runtime.Stats,
        () => Runtime.GetSystem<AdSimulationSystem>()?.Sandbox.ActiveShows.Count > 0);
}
