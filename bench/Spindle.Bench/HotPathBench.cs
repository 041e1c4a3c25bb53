using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;
using Spindle.Platform.Testing;
using Spindle.Platform.UI;

namespace Spindle.Bench;

/// <summary>
/// The per-frame paths that keep what they worked out until something changes: a frame's UI refresh with nothing
/// shown or hidden, a piece's bounds with its tower still and turned, world placements under a turned tower, and the ad
/// sandbox's pump with only later events queued. Each should allocate nothing.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*HotPathBench*'
/// </summary>
[MemoryDiagnoser]
public class HotPathBench
{
    private Runtime _runtime = null!;
    private UISystem _ui = null!;
    private SceneObject _holder = null!;
    private readonly List<SceneNode> _pieces = new();
    private ConvexCollider _piece = null!;
    private AdSandbox _sandbox = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create());
        (_ui, _) = PresentationSystems.Install(_runtime);
        // a HUD-sized interface: 40 panels of an image, a text and a button
        for (int i = 0; i < 40; i++)
        {
            var panel = _runtime.CreateObject("Panel " + i);
            panel.Attach(new UIImage { Position = new Vector2(0, i * 10), SortOrder = i % 3 });
            panel.Attach(new UIText { Text = "Text " + i, SortOrder = i % 3 });
            panel.Attach(new UIButton { Position = new Vector2(0, i * 10) });
        }
        // a 40-block tower of 10 pieces each
        _holder = _runtime.CreateObject("Holder");
        for (int b = 0; b < 40; b++)
        {
            var block = _runtime.CreateObject("Block " + b, _holder);
            block.Node.LocalPosition = new Vector3(0, -b * 1.2f, 0);
            for (int p = 0; p < 10; p++)
            {
                var piece = _runtime.CreateObject("Piece " + p, block);
                piece.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p * 0.628f);
                var collider = piece.Attach(new ConvexCollider { Points = ConvexCollider.RingSectorPoints(1f, 2.5f, 0.5f, 0, 34f, 6) });
                _pieces.Add(piece.Node);
                if (b == 0 && p == 0) _piece = collider;
            }
        }
        _ui.Refresh(_runtime);
        _sandbox = new AdSandbox(new RandomSource(1));
        for (int i = 0; i < 20; i++) _sandbox.Post(1e9 + i, () => { });
    }

    [Benchmark]
    public int UIRefreshUnchanged()
    {
        _ui.Refresh(_runtime);
        return _ui.Visible.Count;
    }

    [Benchmark]
    public float PieceBoundsTowerStill() => _piece.Bounds.Max.Y;

    [Benchmark]
    public float PieceBoundsTowerTurned()
    {
        _holder.Node.RotateWorld(new Vector3(0, 1.5f, 0));
        return _piece.Bounds.Max.Y;
    }

    [Benchmark]
    public float TowerPlacementsAfterTurn()
    {
        _holder.Node.RotateWorld(new Vector3(0, 1.5f, 0));
        float sum = 0;
        foreach (var n in _pieces) sum += n.Position.X;
        return sum;
    }

    [Benchmark]
    public int SandboxPumpNothingDue()
    {
        _sandbox.Advance(1 / 60.0);
        _sandbox.TickShows();
        return _sandbox.PendingEvents;
    }
}
