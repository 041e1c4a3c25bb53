using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindle.App.Levels.Effects;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;
using Spindle.Platform.Testing;

namespace Spindle.Bench;

/// <summary>
/// A block falling away: the copies of its ten pieces and of an obstacle with three spikes drop from the run's debris
/// pool and are put away again. Once the pool has grown to a block's needs this allocates nothing.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*DebrisBench*'
/// </summary>
[MemoryDiagnoser]
public class DebrisBench
{
    private readonly List<SceneObject> _sources = new();
    private DebrisPool _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create());
        var block = runtime.CreateObject("Block");
        for (int p = 0; p < 10; p++)
        {
            var piece = runtime.CreateObject("Piece " + p, block);
            piece.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p * 0.628f);
            piece.Attach(new ShapeRenderer { Shape = ShapeKind.RingSector, InnerRadius = 1, OuterRadius = 2.5f, SweepAngle = 34 });
            _sources.Add(piece);
        }
        var obstacle = runtime.CreateObject("Obstacle 3");
        for (int s = 0; s < 3; s++)
            runtime.CreateObject("Obstacle 3 Look", obstacle).Attach(new ShapeRenderer { Shape = ShapeKind.Cone });
        _sources.Add(obstacle);
        _pool = DebrisPool.Of(runtime);
        foreach (var source in _sources) _pool.Name(source.Name);
        _pool.Warm(_sources.Count, own: 1, parts: 3);
    }

    [Benchmark]
    public int BlockFallsAway()
    {
        for (int i = 0; i < _sources.Count; i++) _pool.Drop(_sources[i], _sources[i].Node.Position, 1.6f);
        _pool.Recall();
        return _pool.Free;
    }
}
