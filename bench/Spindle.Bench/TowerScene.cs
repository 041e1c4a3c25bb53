using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Physics;
using Spindle.Platform.Testing;

namespace Spindle.Bench;

/// <summary>A level-sized physics scene: a tower ("Holder") of ring-sector pieces and a ball bouncing on the top block.</summary>
internal sealed class TowerScene
{
    public const int Blocks = 40;
    public const int PiecesPerBlock = 10;

    /// <summary>Contact begins delivered to the ball so far.</summary>
    public int Bounces => Ball.Find<Bouncer>()!.Count;

    public TowerScene() : this(Blocks)
    {
    }

    public TowerScene(int blocks)
    {
        Runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create());
        Holder = Runtime.CreateObject("Holder");
        for (int b = 0; b < blocks; b++)
        {
            var block = Runtime.CreateObject("Block " + b, Holder);
            block.Node.LocalPosition = new Vector3(0, -b * 1.2f, 0);
            const float sweep = 360f / PiecesPerBlock;
            for (int p = 0; p < PiecesPerBlock; p++)
            {
                var piece = Runtime.CreateObject("Piece " + p, block);
                piece.Tag = "Destroy";
                piece.Attach(new ConvexCollider
                {
                    Points = ConvexCollider.RingSectorPoints(1f, 2.5f, 0.5f, p * sweep + 1f, sweep - 2f, 4),
                });
            }
        }
        Ball = Runtime.CreateObject("Ball");
        // Above the middle of piece 0 of the top block.
        float a = 18f * MathUtil.Deg2Rad;
        Ball.Node.Position = new Vector3(1.75f * MathF.Cos(a), 2f, 1.75f * MathF.Sin(a));
        Ball.Attach(new SphereCollider { Radius = 0.3f });
        Ball.Attach(new RigidBody { ConstrainHorizontal = true });
        Ball.Attach(new Bouncer());
        Runtime.Physics().SyncPlacements();
    }

    public Runtime Runtime { get; }
    public SceneObject Holder { get; }
    public SceneObject Ball { get; }

    /// <summary>One physics step, as the frame loop runs it.</summary>
    public void Step() => Runtime.Physics().PhysicsStep(Runtime, Time.FixedStep);

    /// <summary>Throws the ball up on every contact, as the game does.</summary>
    private sealed class Bouncer : Behaviour
    {
        public int Count;

        public override void OnContactBegin(SceneObject other)
        {
            Count++;
            Object.Find<RigidBody>()!.Velocity = new Vector3(0, 250 * Runtime.Time.DeltaTime, 0);
        }
    }
}
