using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindle.Platform.Physics;

namespace Spindle.Bench;

/// <summary>
/// One physics step of a 40-block tower (400 static convex pieces) with a bouncing ball: with the tower at rest,
/// while the player turns it (every piece's placement changes each step), and turning with a ray cast down from the
/// ball each step (as the ball's shadow does).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private TowerScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new TowerScene();
        for (int i = 0; i < 100; i++) _scene.Step();
        if (_scene.Bounces == 0) throw new InvalidOperationException("the ball never touched the tower");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Runtime.Physics().Dispose();

    [Benchmark(Baseline = true)]
    public void TowerAtRest() => _scene.Step();

    [Benchmark]
    public void TowerTurning()
    {
        _scene.Holder.Node.RotateWorld(new Vector3(0, 1.5f, 0));
        _scene.Step();
    }

    [Benchmark]
    public bool TowerTurningWithRay()
    {
        _scene.Holder.Node.RotateWorld(new Vector3(0, 1.5f, 0));
        bool hit = _scene.Runtime.Physics().Raycast(_scene.Ball.Node.Position, -Vector3.UnitY, out _, 12f);
        _scene.Step();
        return hit;
    }
}
