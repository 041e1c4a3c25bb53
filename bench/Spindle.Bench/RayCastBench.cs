using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Spindle.Bench;

/// <summary>
/// Rays down a turned tower whose pieces keep their new placement pending, as the ring bot maps a new ring: 72 rays
/// around the column after a turn. Each pushes the pending pieces it may reach; none allocates.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*RayCastBench*'
/// </summary>
[MemoryDiagnoser]
public class RayCastBench
{
    private TowerScene _scene = null!;

    [Params(4, 40)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new TowerScene(Blocks);
        for (int i = 0; i < 30; i++) Turn72Rays();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Runtime.Physics().Dispose();

    [Benchmark]
    public int Turn72Rays()
    {
        _scene.Holder.Node.RotateWorld(new Vector3(0, 1.5f, 0));
        var physics = _scene.Runtime.Physics();
        int hits = 0;
        for (int i = 0; i < 72; i++)
        {
            float a = i * 5f * MathUtil.Deg2Rad;
            var from = new Vector3(1.75f * MathF.Cos(a), -0.6f, 1.75f * MathF.Sin(a));
            if (physics.Raycast(from, -Vector3.UnitY, out _, 12f)) hits++;
        }
        return hits;
    }
}
