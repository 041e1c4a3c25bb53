using BenchmarkDotNet.Attributes;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Spindle.Bench;

/// <summary>
/// One headless frame of the real app (start-up systems, SDK, autoplay bot) playing the levels from level 1; the bot
/// moves to the next level after each completion, so the mean includes the odd level load. "Allocated" is bytes per
/// frame; 1 s / Mean × (1/60 s) is the simulated seconds per wall second.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*AutoplayLevelBench*'
/// </summary>
[MemoryDiagnoser]
public class AutoplayLevelBench
{
    private AppServices _app = null!;
    private Runtime _runtime = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "spindle-bench-" + Guid.NewGuid().ToString("N"));
        var options = new AppOptions { Headless = true, Autoplay = true, Seed = 1, DataDir = _data };
        _app = AppServices.Create(options, TextWriter.Null);
        _runtime = RunComposer.Compose(RunPlan.For(_app, options) with { Start = "Start" }).Runtime;
        for (int i = 0; i < 3; i++) Frame();
        _runtime.LoadScene("1");
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Step(HeadlessHost.FrameSeconds);
        if (_app.SimulatedClock is { } clock) clock.NowTicks += TimeSpan.TicksPerSecond / HeadlessHost.FramesPerSecond;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
