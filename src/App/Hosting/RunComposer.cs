using Qorv;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Spindle.App.Hosting;

/// <summary>
/// Puts a run together from a <see cref="RunPlan"/>, the one way the app (its window and headless runs), the tests and
/// the benchmarks build one: the runtime on the plan's services and input; its host, whose making registers the physics
/// world and the tween system (without a host they are registered all the same); the scene-load checkpoints of a
/// recorded or replayed run; the scenes; the session; the SDK and the mediation bound to the run's services; the app systems;
/// then the start scene. A run whose mediation was handed no ad simulation is refused here, with one line.
/// </summary>
public static class RunComposer
{
    public const string NoAdSimulation = "run composed without an ad simulation";

    /// <summary>Throws <see cref="RunCompositionException"/> when the plan leaves the run incomplete.</summary>
    public static ComposedRun Compose(RunPlan plan)
    {
        var services = plan.Services;
        var runtime = new Runtime(services, plan.Input);
        GameHost? host = plan.Host switch
        {
            RunHostKind.Headless => new HeadlessHost(runtime, plan.DeviceClock),
            RunHostKind.Window => new WindowHost(runtime, RunHost.WindowOptionsFor(plan.Options), plan.DeviceClock),
            _ => null,
        };
        if (host is null) CoreSystems.Install(runtime);
        else
        {
            host.Replay = plan.Replay;
            host.Recorder = plan.Recorder;
            if (plan.Replay is not null || plan.Recorder is not null) host.HoldsFramesForWebRequests = true;
        }
        if (plan.Checkpoints is { } checkpoints) runtime.AddSystem(checkpoints);
        SceneCatalog.CopyInto(plan.Scenes ?? SceneCatalog.Collect(services.Files, services.Log), runtime.Scenes);
        var session = new AppSession(plan.Options, services, plan.Settings ?? BuildSettings.Load(null, null, null), runtime)
        {
            Windowed = plan.Host == RunHostKind.Window,
            Replaying = plan.Replaying,
            Output = plan.Output,
            Control = plan.Control ?? new RunControl(),
            GivenAdSandbox = plan.AdSandbox,
        };
        QORVUtil.Bind(services);
        foreach (var add in plan.Systems) add(session);
        if (runtime.GetSystem<AdSimulationSystem>() is not { } ads || !AdvertManager.Drives(ads.Sandbox))
            throw new RunCompositionException(NoAdSimulation +
                ": the mediation needs the run's AdSandbox, which RunAdSandbox.Install (a line of AppSystems.All) hands it");
        bool started = plan.Start is { } start && runtime.LoadScene(start);
        return new ComposedRun(runtime, host, session, started);
    }
}
