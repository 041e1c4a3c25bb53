using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.Testing;
using Spindle.Platform.Tweening;

namespace Spindle.Bench;

/// <summary>
/// What a bounce does in play besides the frame itself: a piece's break effect copied and destroyed (a recycled
/// template), the holder's rise to the next block (a played tween) and a log line through the file sink. Each should
/// allocate nothing once running.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*EventPathBench*'
/// </summary>
[MemoryDiagnoser]
public class EventPathBench
{
    private const float Frame = 1f / 60f;
    private Runtime _runtime = null!;
    private ObjectTemplate _burst = null!;
    private SceneObject _holder = null!;
    private TweenArgs _rise = null!;
    private string _folder = null!;
    private FileLogSink _sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create());
        PresentationSystems.Install(_runtime);
        _burst = new ObjectTemplate("blockDestroy", rt =>
        {
            var o = rt.CreateObject("blockDestroy");
            o.Attach(new ParticleBurst { Count = 36, Lifetime = 1.3f, Speed = 3.4f, Size = 0.3f });
            return o;
        })
        { Recycled = true };
        _holder = _runtime.CreateObject("Holder");
        _rise = TweenArgs.Named("y", 33f, "easeType", EaseType.Linear, "time", 0.2f);
        _folder = Path.Combine(Path.GetTempPath(), "spindle-bench-log-" + Guid.NewGuid().ToString("N"));
        _sink = new FileLogSink(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sink.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public int BreakEffectCopiedAndDestroyed()
    {
        var copy = _runtime.CopyTemplate(_burst, new Vector3(0, 30, 1.75f), Quaternion.Identity);
        _runtime.Step(Frame);
        _runtime.Destroy(copy);
        _runtime.Step(Frame);
        return _runtime.ObjectCount;
    }

    [Benchmark]
    public float HolderRisePlayed()
    {
        _holder.Node.Position = new Vector3(0, 34.2f, 0);
        Tweens.Play(TweenKind.MoveTo, _holder, _rise);
        for (int i = 0; i < 13; i++) _runtime.Step(Frame);
        return _holder.Node.Position.Y;
    }

    [Benchmark]
    public void LogLineToFile() => _sink.Write(LogSeverity.Info, "QORVMSG Ball Good.");
}
