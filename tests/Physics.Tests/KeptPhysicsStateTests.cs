/*
 * Tests that values the physics keeps stay correct when their source changes, and that keeping
 * them holds the work per step small. Each scene test changes a node or a collider after its state
 * was used, then reads the bounds, the contacts, the pair table or the allocated bytes. The tower
 * tests turn a holder full of static ring pieces under a ball that is thrown up again at each
 * contact. The hull test needs no scene and compares a cached hull with one built directly.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

/// <summary>What the physics keeps between steps instead of working it out again: collider bounds, static placements
/// that nothing touched, hulls already built, and a small broad-phase table.</summary>
public class KeptPhysicsStateTests
{
    [Fact]
    public void Kept_bounds_follow_a_move_above_the_collider_and_a_change_of_its_shape()
    {
        using var s = new PhysicsScene();
        var holder = s.Empty("Holder");
        var piece = s.Empty("Piece", new Vector3(2, 0, 0), holder);
        var box = piece.Attach(new BoxCollider { Size = new Vector3(1, 1, 1) });
        var convex = piece.Attach(new ConvexCollider { Points = ConvexCollider.RingSectorPoints(1f, 2f, 0.5f, -20f, 40f, 3) });
        // Reading the bounds before any change matters: it gives the colliders a value to keep,
        // which the later moves have to replace.
        Assert.Equal(2f, box.Bounds.Center.X, 4);
        var before = convex.Bounds;

        holder.Node.Position = new Vector3(0, 5, 0);
        Assert.Equal(5f, box.Bounds.Center.Y, 4);
        Assert.Equal(before.Center.Y + 5, convex.Bounds.Center.Y, 4);
        holder.Node.RotateWorld(new Vector3(0, 90, 0));
        // A quarter turn of the holder takes the piece from x = 2 onto the z axis, so the centre's
        // x becomes 0.
        Assert.Equal(0f, box.Bounds.Center.X, 4);
        box.Size = new Vector3(3, 1, 1);
        // The box's local x now lies along world z, so its new width of 3 shows up in Size.Z.
        Assert.Equal(3f, box.Bounds.Size.Z, 4);
        box.Center = new Vector3(0, 1, 0);
        Assert.Equal(6f, box.Bounds.Center.Y, 4);
        convex.Points = ConvexCollider.RingSectorPoints(1f, 4f, 0.5f, -20f, 40f, 3);
        Assert.True(convex.Bounds.Size.Z > before.Size.X + 1, "new points, new bounds");
    }

    [Fact]
    public void A_resized_static_collider_meets_a_falling_ball_at_its_new_size()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", Vector3.Zero, new Vector3(1, 0.5f, 1));
        var ball = s.Ball("Ball", new Vector3(3, 3, 0), radius: 0.3f);
        s.Run(0.2f);
        Assert.Empty(s.Journal); // the ball falls beside the small floor
        // At first the floor reaches only to x = 0.5, while the ball falls at x = 3. Widened to 8
        // it reaches to 4 and lies under the ball. Its top is at 0.25, so a ball of radius 0.3
        // meets it with its centre near 0.55.
        floor.Find<BoxCollider>()!.Size = new Vector3(8, 0.5f, 8);
        Assert.True(s.RunUntil(() => s.Journal.Count > 0, 2f), "the ball never touched the widened floor");
        Assert.InRange(ball.Node.Position.Y, 0.2f, 0.8f);
    }

    [Fact]
    public void A_tower_with_a_bouncing_ball_keeps_the_small_pair_table()
    {
        using var s = new PhysicsScene();
        var holder = s.Empty("Holder");
        for (int b = 0; b < 20; b++)
        {
            // Twenty blocks of ten pieces make 200 static colliders, which could form 19,900 pairs
            // with each other. Each piece covers 34 of its 36 degrees, leaving narrow gaps in the
            // ring.
            var block = s.Empty("Block" + b, new Vector3(0, -b * 1.2f, 0), holder);
            for (int p = 0; p < 10; p++)
                s.Empty($"B{b}P{p}", new Vector3(0, -b * 1.2f, 0), block)
                    .Attach(new ConvexCollider { Points = ConvexCollider.RingSectorPoints(1f, 2.5f, 0.5f, p * 36f + 1, 34f, 4) });
        }
        var ball = s.Ball("Ball", new Vector3(1.75f, 1.5f, 0), radius: 0.3f, record: false);
        int bounces = 0;
        s.Record(ball).OnBegin = (r, _) =>
        {
            bounces++;
            // The velocity is set rather than added to, so every bounce starts at the same speed
            // and the ball goes on making new contacts for the whole run.
            ball.Find<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        };
        // 300 steps of 1.5 degrees are 450 degrees, more than a full turn, so every piece of a
        // ring passes under the ball.
        for (int i = 0; i < 300; i++)
        {
            holder.Node.RotateWorld(new Vector3(0, 1.5f, 0));
            s.Run(PhysicsScene.Step);
        }
        Assert.True(bounces > 3, $"bounces: {bounces}");
        // pairs of two static pieces are left out, so the table the step walks stays small
        Assert.InRange(s.Physics.PairTableSlots, 1, BroadPhaseTuning.SmallTableSlots);
    }

    /// <summary>
    /// Counts contacts and throws the ball up from inside a behaviour. This lets the allocation
    /// test run with a ball that is not recorded, so no growing journal adds to the measured bytes.
    /// </summary>
    private sealed class Bouncer : Behaviour
    {
        public int Bounces;
        public override void OnContactBegin(SceneObject other)
        {
            Bounces++;
            Object.Find<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        }
    }

    [Fact]
    public void A_ball_landing_on_pieces_it_never_touched_allocates_nothing()
    {
        using var s = new PhysicsScene();
        var holder = s.Empty("Holder");
        for (int b = 0; b < 6; b++)
        {
            var block = s.Empty("Block" + b, new Vector3(0, -b * 1.2f, 0), holder);
            for (int p = 0; p < 10; p++)
                s.Empty($"B{b}P{p}", new Vector3(0, -b * 1.2f, 0), block)
                    .Attach(new ConvexCollider { Points = ConvexCollider.RingSectorPoints(1f, 2.5f, 0.5f, p * 36f + 1, 34f, 4) });
        }
        var ball = s.Ball("Ball", new Vector3(1.75f, 1.5f, 0), radius: 0.3f, record: false);
        var bouncer = ball.Attach(new Bouncer());
        void Turn(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                holder.Node.RotateWorld(new Vector3(0, 2.5f, 0));
                s.Run(PhysicsScene.Step);
            }
        }
        // the first contacts grow what is not made room for ahead (once)
        Turn(600);
        // The warm-up has its own bounces, so only those counted after this point show that the
        // measured stretch had contacts at all. Zero bytes without contacts would prove nothing.
        int before = bouncer.Bounces;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Turn(600);
        // The difference is taken before the assertions, because building their message text
        // allocates too.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // the turning tower brings pieces the ball has not touched under it: their first contacts find room made ahead
        Assert.True(bouncer.Bounces - before > 10, $"bounces: {bouncer.Bounces - before}");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_hull_from_the_cache_is_shared_and_is_the_hull_built_from_the_same_points()
    {
        var points = ConvexCollider.RingSectorPoints(0.9f, 2.3f, 0.45f, 10f, 33f, 5).Select(p => (JVector)p).ToArray();
        var fresh = new PointCloudShape(points);
        // Each call gets its own copy of the points, so receiving the same object twice proves
        // that the cache compares the contents and not the array reference.
        var first = HullCache.Get(points.ToArray());
        var copy = HullCache.Get(points.ToArray());
        Assert.Same(first, copy);
        fresh.CalculateMassInertia(out var inertia, out var com, out float mass);
        first.CalculateMassInertia(out var i2, out var c2, out float m2);
        Assert.Equal(mass, m2);
        Assert.Equal(com, c2);
        Assert.Equal(inertia, i2);
        // The support point is the hull's farthest point in a direction. Equal answers along two
        // axes and one slanted direction compare the shapes themselves, beyond their mass values.
        foreach (var d in new[] { JVector.UnitX, -JVector.UnitY, new JVector(0.3f, 0.5f, -0.8f) })
        {
            fresh.SupportMap(d, out var a);
            first.SupportMap(d, out var b);
            Assert.Equal(a, b);
        }
    }
}
