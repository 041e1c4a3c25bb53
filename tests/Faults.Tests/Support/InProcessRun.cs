using Qorv.advertisement;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Faults.Tests.Support;

/// <summary>
/// A run of the app composed in the test process as the app host composes it (services, scenes, app systems),
/// stepped frame by frame at 1/60 s with the simulated clock; the ad sandbox is pumped by its frame system.
/// </summary>
public sealed class InProcessRun : IDisposable
{
    public readonly TempFolder Data = new();
    public readonly CapturingLogSink Log = new();
    public readonly AppServices App;
    public readonly Runtime Runtime;
    public readonly AppSession Session;

    public InProcessRun(AppOptions options, bool adSandbox = true, bool window = false)
    {
        ClassWideState.Reset();
        options.DataDir ??= Data.Path;
        options.Headless = !window;
        App = AppServices.Create(options, TextWriter.Null);
        App.Services.Log.AddSink(Log);
        Runtime = CoreSystems.NewRuntime(App.Services);
        SceneCatalog.CopyInto(SceneCatalog.Collect(App.Services.Files, App.Services.Log), Runtime.Scenes);
        Session = new AppSession(options, App.Services, App.Settings, Runtime);
        foreach (var add in AppSystems.All) add(Session);
        if (adSandbox && Runtime.GetSystem<AdSimulationSystem>() is null)
            AdvertManager.UseSandbox(AdSimulationSystem.Install(Runtime, headless: !window).Sandbox);
    }

    /// <summary>The run's ad simulation, which the mediation drives.</summary>
    public AdSandbox Sandbox => AdvertManager.Sandbox;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(HeadlessHost.FrameSeconds);
            if (App.SimulatedClock is { } clock) clock.NowTicks += TimeSpan.TicksPerSecond / HeadlessHost.FramesPerSecond;
        }
    }

    public void Seconds(double seconds) => Step((int)Math.Ceiling(seconds * HeadlessHost.FramesPerSecond));

    public void Dispose()
    {
        App.Dispose();
        ClassWideState.Reset();
        Data.Dispose();
    }
}
