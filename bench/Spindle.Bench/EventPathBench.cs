using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.LinearMath;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.Testing;
using Spindle.Platform.Tweening;
using Spindle.Tools.Report;

namespace Spindle.Bench;

/// <summary>
/// What a bounce does in play besides the frame itself: a piece's break effect copied and destroyed (a recycled
/// template), the holder's rise to the next block (a played tween) and a log line through the file sink; and what an
/// event frame does: an analytics line composed, the scene's objects listed for the physics world, a hull looked up.
/// Each should allocate nothing once running.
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
    private readonly EventLine _line = new();
    private readonly List<SceneObject> _objects = new();
    private JVector[] _hull = null!;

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
        for (int i = 0; i < 50; i++)
        {
            var parent = _runtime.CreateObject("Block " + i);
            for (int p = 0; p < 8; p++) _runtime.CreateObject("Piece " + p, parent);
        }
        _hull = ConvexCollider.RingSectorPoints(0.9f, 2.3f, 0.45f, 10f, 33f, 5).Select(p => (JVector)p).ToArray();
        HullCache.Get(_hull);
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

    [Benchmark]
    public int AnalyticsLineComposed() =>
        _line.Compose(DateTimeOffset.UnixEpoch, "umeng", "TopOn-Interstitial", "reporter,unity|ad-id,b62b|event-name,onAdFailed|event-value,No fill").Length;

    [Benchmark]
    public int ObjectsListed()
    {
        _runtime.CollectAllObjects(_objects);
        return _objects.Count;
    }

    [Benchmark]
    public object HullLookedUp() => HullCache.Get(_hull);
}
