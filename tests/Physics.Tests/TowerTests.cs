using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

/// <summary>A turning tower of ring-sector pieces with a ball bouncing on its top block.</summary>
public class TowerTests
{
    private const int Pieces = 8;
    private const float Sweep = 360f / Pieces;

    private static SceneObject BuildTower(PhysicsScene s, int blocks)
    {
        var holder = s.Empty("Holder");
        for (int b = 0; b < blocks; b++)
        {
            var block = s.Empty("Block" + b, new Vector3(0, -b * 1.5f, 0), holder);
            for (int p = 0; p < Pieces; p++)
            {
                var piece = s.Empty($"B{b}P{p}", new Vector3(0, -b * 1.5f, 0), block);
                piece.Attach(new ConvexCollider { Points = ConvexCollider.RingSectorPoints(1f, 2.5f, 0.5f, p * Sweep, Sweep, 3) });
            }
        }
        return holder;
    }

    /// <summary>Index of the piece of a block under a world point, from the tower's current angle.</summary>
    private static int PieceUnder(SceneObject holder, Vector3 world)
    {
        var local = holder.Node.WorldToLocal(world);
        float deg = MathUtil.Wrap360(MathF.Atan2(local.Z, local.X) * MathUtil.Rad2Deg);
        return (int)(deg / Sweep) % Pieces;
    }

    [Fact]
    public void Ball_bouncing_on_a_turning_tower_lands_on_the_piece_that_is_under_it_now()
    {
        using var s = new PhysicsScene();
        var holder = BuildTower(s, blocks: 12);
        var ball = s.Ball("Ball", new Vector3(1.75f, 1.5f, 0), radius: 0.3f, record: false);
        var rb = ball.Find<RigidBody>()!;
        rb.ConstrainHorizontal = true;
        var landings = new List<(string Hit, string Expected)>();
        s.Record(ball).OnBegin = (r, other) =>
        {
            landings.Add((other.Name, "B0P" + PieceUnder(holder, r.Node.Position)));
            rb.Velocity = new Vector3(0, 250 * r.Runtime.Time.DeltaTime, 0);
        };

        for (int i = 0; i < 400; i++)
        {
            holder.Node.RotateWorld(new Vector3(0, 2.3f, 0));
            s.Run(PhysicsScene.Step);
        }

        Assert.True(landings.Count >= 8, $"landings: {landings.Count}");
        foreach (var (hit, expected) in landings)
        {
            if (hit == expected) continue;
            // At a seam the ball may touch the neighbour as well; it must be one of the two.
            int h = int.Parse(hit[3..]), e = int.Parse(expected[3..]);
            Assert.True((h - e + Pieces) % Pieces is 1 or Pieces - 1, $"landed on {hit}, {expected} is under the ball");
        }
        Assert.InRange(ball.Node.Position.Y, 0.2f, 2f); // never fell through a stale piece

        // Far pieces were only moved lazily: a ray at the bottom block still sees the current angle.
        var probe = new Vector3(1.75f * MathF.Cos(100 * MathUtil.Deg2Rad), -100, 1.75f * MathF.Sin(100 * MathUtil.Deg2Rad));
        Assert.True(s.Physics.Raycast(probe, Vector3.UnitY, out var hitBelow));
        Assert.Equal("B11P" + PieceUnder(holder, probe), hitBelow.Object.Name);
    }

    [Fact]
    public void Rays_down_a_turned_tower_stop_at_the_nearest_piece_under_them_at_its_new_angle()
    {
        using var s = new PhysicsScene();
        var holder = BuildTower(s, blocks: 6);
        s.Physics.SyncPlacements();
        // no step in between: every piece's new angle is still pending when the rays are cast
        for (int turn = 1; turn <= 5; turn++)
        {
            holder.Node.RotateWorld(new Vector3(0, 17.3f, 0));
            foreach (float deg in new[] { 10f, 95f, 200f, 300f })
            {
                var probe = new Vector3(1.75f * MathF.Cos(deg * MathUtil.Deg2Rad), 3, 1.75f * MathF.Sin(deg * MathUtil.Deg2Rad));
                int under = PieceUnder(holder, probe);
                Assert.True(s.Physics.Raycast(probe, -Vector3.UnitY, out var hit, 20f));
                Assert.Equal("B0P" + under, hit.Object.Name);
                Assert.Equal(0.25f, hit.Point.Y, 3);
                // with the top piece gone the same ray goes on to the block below
                var top = s.Runtime.Find("B0P" + under)!;
                top.SetShown(false);
                Assert.True(s.Physics.Raycast(probe, -Vector3.UnitY, out hit, 20f));
                Assert.Equal("B1P" + under, hit.Object.Name);
                Assert.False(s.Physics.Raycast(probe, -Vector3.UnitY, out _, 3f), "the block below lies beyond a short ray");
                top.SetShown(true);
            }
        }
    }
}
