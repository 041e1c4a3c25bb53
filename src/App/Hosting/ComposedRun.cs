using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Spindle.App.Hosting;

/// <summary>A run put together by <see cref="RunComposer"/>: its runtime and session, and its host unless the caller steps it.</summary>
public sealed class ComposedRun(Runtime runtime, GameHost? host, AppSession session, bool started)
{
    public Runtime Runtime { get; } = runtime;
    public GameHost? Host { get; } = host;
    public AppSession Session { get; } = session;
    /// <summary>The plan's start scene loaded.</summary>
    public bool Started { get; } = started;
    /// <summary>The run's ad simulation, which the mediation drives.</summary>
    public AdSandbox Sandbox => Runtime.GetSystem<AdSimulationSystem>()!.Sandbox;
}
