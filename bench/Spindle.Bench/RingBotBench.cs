using BenchmarkDotNet.Attributes;
using Spindle.App.Autoplay;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.App.Levels;
using Spindle.App.Scenes.Rings;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Spindle.Bench;

/// <summary>
/// What the ring bot does per new ring and per frame in the real ring scene: mapping the ring below from its pieces
/// (against the 72 rays it took before), finding the ball and the game manager with nothing changed, and reading a run
/// counter. None allocates.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*RingBotBench*'
/// </summary>
[MemoryDiagnoser]
public class RingBotBench
{
    private AppServices _app = null!;
    private Runtime _runtime = null!;
    private SceneObject _ring = null!;
    private readonly RingMap _mapper = new();
    private readonly RingSurface[] _map = new RingSurface[72];
    private float _top;
    private float _yaw;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "spindle-bench-" + Guid.NewGuid().ToString("N"));
        var options = new AppOptions { Headless = true, Seed = 1, DataDir = _data };
        _app = AppServices.Create(options, TextWriter.Null);
        _runtime = RunComposer.Compose(RunPlan.For(_app, options) with { Start = RingsSceneSource.Name }).Runtime;
        for (int i = 0; i < 3; i++) _runtime.Step(HeadlessHost.FrameSeconds);
        var column = _runtime.Find("Cylinder")!;
        _ring = column.Node.GetChild(3).Object;
        _top = _ring.Node.Position.Y + RingsSceneSource.RingThickness;
        _yaw = TargetPlanner.AxisYaw(column.Node);
    }

    [Benchmark(Baseline = true)]
    public int MapRingWithRays()
    {
        int gaps = 0;
        for (int i = 0; i < _map.Length; i++)
            if (RingMap.Cast(_runtime, _yaw + i * 5, _top, RingsSceneSource.BallLane) == RingSurface.Gap) gaps++;
        return gaps;
    }

    [Benchmark]
    public int MapRingFromPieces()
    {
        _mapper.Fill(_runtime, _ring, _top, RingsSceneSource.BallLane, _yaw, 5, _map);
        return _mapper.RaysCast;
    }

    [Benchmark]
    public bool FindBallAndManager() => _runtime.FindComponent<Ball>() is not null && _runtime.FindComponent<GameManager>() is not null;

    [Benchmark]
    public long ReadRunCounters() => _runtime.Stats.Get("levels_completed") + _runtime.Stats.Get("deaths");

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
