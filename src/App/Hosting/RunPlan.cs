using Spindle.App.Cli;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// What a run is made of, for <see cref="RunComposer.Compose"/>: its options, its services (the app's or a test's
/// stand-ins), what hosts its frames, its scenes, its app systems and its start scene. Only the options and the
/// services are required; everything else defaults to what the app itself uses.
/// </summary>
public sealed record RunPlan
{
    public required AppOptions Options { get; init; }
    public required PlatformServices Services { get; init; }
    /// <summary>The build settings; null: the packaged ones.</summary>
    public BuildSettings? Settings { get; init; }
    public RunHostKind Host { get; init; } = RunHostKind.None;
    /// <summary>The input the runtime reads before a host installs its own; null: a scripted input.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>A device clock the host moves with the frames; null: the services' clock runs by itself.</summary>
    public ManualClock? DeviceClock { get; init; }
    /// <summary>The scenes; null: the app's (the packaged levels and every scene source).</summary>
    public SceneRegistry? Scenes { get; init; }
    /// <summary>The app systems, added in turn with the run's session (their stages, not this order, place them).</summary>
    public IReadOnlyList<Action<AppSession>> Systems { get; init; } = AppSystems.All;
    /// <summary>
    /// A test's own ad simulation, made for the run's runtime, which the mediation then drives in place of the one the
    /// options describe (the sandbox file, the packaged settings or a replay's recorded text).
    /// </summary>
    public Func<Runtime, AdSandbox>? AdSandbox { get; init; }
    /// <summary>The scene loaded once the run is composed; null: none (the caller loads one).</summary>
    public string? Start { get; init; }
    /// <summary>Where the run prints what it reports besides its log (the bench table).</summary>
    public TextWriter Output { get; init; } = Console.Out;
    /// <summary>What ends the run from inside it; null: a control of its own.</summary>
    public RunControl? Control { get; init; }
    /// <summary>The recorded run this one replays, its frames, and where this run records its own.</summary>
    public RecordedRun? Replaying { get; init; }
    public Recording? Replay { get; init; }
    public RecordingWriter? Recorder { get; init; }
    /// <summary>The scene-load checkpoints a recorded or replayed run writes or compares.</summary>
    public ReplayCheckpoints? Checkpoints { get; init; }

    /// <summary>A plan on the app's services: their settings, simulated clock and output.</summary>
    public static RunPlan For(AppServices app, AppOptions options, RunHostKind host = RunHostKind.None) => new()
    {
        Options = options,
        Services = app.Services,
        Settings = app.Settings,
        DeviceClock = app.SimulatedClock,
        Output = app.Output,
        Host = host,
    };

    /// <summary>An ad simulation of the run's own with default settings, drawing from the run's random source and
    /// counting its shows in the run's stats.</summary>
    public static AdSandbox BlankAdSandbox(Runtime runtime) =>
        new(runtime.Services.Random, runtime.Services.Log, runtime.Stats);
}
