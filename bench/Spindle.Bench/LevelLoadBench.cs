using BenchmarkDotNet.Attributes;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Spindle.Bench;

/// <summary>
/// Loading a level of the real app and running its first two frames (the load puts the tower's pieces into the
/// simulation, the first frame starts the level's behaviours): what a level costs before it plays, in time and bytes.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*LevelLoadBench*'
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBench
{
    private AppServices _app = null!;
    private Runtime _runtime = null!;
    private string _data = "";

    [Params("1", "10", "40")]
    public string Level { get; set; } = "1";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "spindle-bench-" + Guid.NewGuid().ToString("N"));
        var options = new AppOptions { Headless = true, Seed = 1, DataDir = _data };
        _app = AppServices.Create(options, TextWriter.Null);
        _runtime = RunComposer.Compose(RunPlan.For(_app, options) with { Start = "Start" }).Runtime;
        for (int i = 0; i < 3; i++) _runtime.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public int LoadAndFirstFrames()
    {
        _runtime.LoadScene(Level);
        _runtime.Step(HeadlessHost.FrameSeconds);
        _runtime.Step(HeadlessHost.FrameSeconds);
        return _runtime.ObjectCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
