using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Faults.Tests.Support;

/// <summary>
/// A run of the app composed in the test process by the app's composer (services, scenes, app systems), stepped frame
/// by frame at 1/60 s with the simulated clock; the ad sandbox is pumped by its frame system. A window run has its
/// window host, which the test may run.
/// </summary>
public sealed class InProcessRun : IDisposable
{
    public readonly TempFolder Data = new();
    public readonly CapturingLogSink Log = new();
    public readonly AppServices App;
    public readonly ComposedRun Run;

    public InProcessRun(AppOptions options, bool window = false)
    {
        ClassWideState.Reset();
        options.DataDir ??= Data.Path;
        options.Headless = !window;
        App = AppServices.Create(options, TextWriter.Null);
        App.Services.Log.AddSink(Log);
        Run = RunComposer.Compose(RunPlan.For(App, options, window ? RunHostKind.Window : RunHostKind.None));
    }

    public Runtime Runtime => Run.Runtime;
    public AppSession Session => Run.Session;

    /// <summary>The run's ad simulation, which the mediation drives.</summary>
    public AdSandbox Sandbox => Run.Sandbox;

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
