/*
 * Checks the shapes that colliders present to the rest of the engine: their computed bounds, the
 * points generated for ring sectors, and the handling of sizes or point sets that cannot be used.
 * Where it matters, rays are cast into a PhysicsScene to show that the simulated shape agrees with
 * the values the collider reports. Refused values must leave the last usable shape in force and
 * add one error to the scene's list.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

public class ColliderTests
{
    /// <summary>
    /// Scale is applied before rotation. The centre offset of 0.1 becomes 0.2 at y scale 2, giving
    /// 2.2. The box of (1, 2, 1) scales to (1, 4, 3), and the quarter turn swaps X and Z to give
    /// (3, 4, 1). A sphere cannot stretch, so it takes the largest scale: 2 × 0.5 × 3 = 3. The
    /// convex points span y from 0 to 1, so their middle lies another 0.5 × 2 = 1 higher.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases => new()
    {
        // kind, expected centre, expected size; the object sits at (1, 2, 3), scale (1, 2, 3), turned 90° about Y
        { "sphere", new Vector3(1, 2.2f, 3), new Vector3(3) },
        { "box", new Vector3(1, 2.2f, 3), new Vector3(3, 4, 1) },
        { "convex", new Vector3(1, 2.2f + 1, 3), new Vector3(3, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_position_scale_and_rotation(string kind, Vector3 center, Vector3 size)
    {
        using var s = new PhysicsScene();
        var o = s.Empty("O", new Vector3(1, 2, 3));
        o.Node.LocalScale = new Vector3(1, 2, 3);
        o.Node.RotateWorld(new Vector3(0, 90, 0));
        Collider c = kind switch
        {
            "sphere" => new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.1f, 0) },
            "box" => new BoxCollider { Size = new Vector3(1, 2, 1), Center = new Vector3(0, 0.1f, 0) },
            _ => new ConvexCollider
            {
                Center = new Vector3(0, 0.1f, 0),
                Points = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0, 1, 0.5f), new Vector3(0, 0, 0.5f) },
            },
        };
        o.Attach(c);
        var b = c.Bounds;
        Assert.Equal(center.X, b.Center.X, 3);
        Assert.Equal(center.Y, b.Center.Y, 3);
        Assert.Equal(center.Z, b.Center.Z, 3);
        Assert.Equal(size.X, b.Size.X, 3);
        Assert.Equal(size.Y, b.Size.Y, 3);
        Assert.Equal(size.Z, b.Size.Z, 3);
    }

    [Fact]
    public void Simulated_shape_matches_the_collider_bounds()
    {
        using var s = new PhysicsScene();
        var o = s.Empty("O", new Vector3(1, 2, 3));
        o.Node.LocalScale = new Vector3(1, 2, 3);
        o.Node.RotateWorld(new Vector3(0, 90, 0));
        var box = o.Attach(new BoxCollider { Size = new Vector3(1, 2, 1), Center = new Vector3(0, 0.1f, 0) });
        var b = box.Bounds;
        // Rays just inside and just outside each face of the bounds.
        foreach (var (axis, half) in new[] { (Vector3.UnitX, b.Size.X / 2), (Vector3.UnitY, b.Size.Y / 2), (Vector3.UnitZ, b.Size.Z / 2) })
        {
            var side = Vector3.One - axis;
            foreach (float f in new[] { 0.98f, 1.02f })
            {
                var origin = b.Center + side * 0 + axis * 10;
                // Each ray runs along one axis and is shifted across it towards another face, to
                // 98 or 102 percent of the half size. For the bounds (3, 4, 1) the ray along X
                // passes 1.96 or 2.04 above the centre; the first hits after 10 - 1.5 = 8.5, the
                // second misses.
                var offset = (axis == Vector3.UnitY ? Vector3.UnitX * (b.Size.X / 2) : Vector3.UnitY * (b.Size.Y / 2)) * f;
                bool hitExpected = f < 1;
                Assert.Equal(hitExpected, s.Physics.Raycast(origin + offset, -axis, out var hit));
                if (hitExpected) Assert.Equal(10 - half, hit.Distance, 2);
            }
        }
    }

    [Fact]
    public void Ring_sector_points_follow_the_shared_angle_convention()
    {
        // Two segments over 90 degrees put points at 0, 45 and 90 degrees on both radii, at half
        // the thickness above and below zero. The 45 degree point on the outer radius is 2 × cos
        // 45° = √2 on each axis.
        var points = ConvexCollider.RingSectorPoints(1f, 2f, 0.5f, 0f, 90f, 2);
        Assert.Contains(points, p => Near(p, new Vector3(2, 0.25f, 0)));
        Assert.Contains(points, p => Near(p, new Vector3(0, -0.25f, 2)));   // 90°: (r·cos a, y, r·sin a)
        Assert.Contains(points, p => Near(p, new Vector3(MathF.Sqrt(2), 0.25f, MathF.Sqrt(2))));
        Assert.Contains(points, p => Near(p, new Vector3(1, -0.25f, 0)));
        Assert.Contains(points, p => Near(p, new Vector3(0, 0.25f, 1)));
        var b = Bounds.OfPoints(points);
        Assert.Equal(new Vector3(0, -0.25f, 0), b.Min, new ToleranceComparer());
        Assert.Equal(new Vector3(2, 0.25f, 2), b.Max, new ToleranceComparer());

        var pieces = ConvexCollider.SplitRingSector(1f, 2f, 0.5f, 0f, 360f);
        // A full ring is not convex, so it is cut into eight pieces of 45 degrees; the last one
        // starts at 7 × 45 = 315.
        Assert.Equal(8, pieces.Length);
        Assert.Contains(pieces[7], p => Near(p, new Vector3(2 * MathF.Cos(315 * MathUtil.Deg2Rad), 0.25f, 2 * MathF.Sin(315 * MathUtil.Deg2Rad))));
    }

    [Theory]
    [InlineData(2f, 1f, 0.5f, 30f, 2)]   // inner above outer
    [InlineData(-1f, 1f, 0.5f, 30f, 2)]
    [InlineData(1f, 2f, 0f, 30f, 2)]     // no thickness
    [InlineData(1f, 2f, 0.5f, 0f, 2)]    // no sweep
    [InlineData(1f, 2f, 0.5f, 200f, 2)]  // not convex
    [InlineData(1f, 2f, 0.5f, 30f, 0)]
    [InlineData(1f, float.NaN, 0.5f, 30f, 2)]
    public void Ring_sector_rejects_shapes_it_cannot_make(float inner, float outer, float thickness, float sweep, int segments)
    {
        // Each row spoils a single argument. NaN has a row of its own because every ordering
        // comparison with it is false, so a plain range test can let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => ConvexCollider.RingSectorPoints(inner, outer, thickness, 0, sweep, segments));
    }

    [Fact]
    public void Convex_collider_without_volume_is_left_out_with_one_error()
    {
        using var s = new PhysicsScene();
        var flat = s.Empty("Flat");
        // All four points lie in the plane y = 0, so they enclose no volume.
        var c = flat.Attach(new ConvexCollider
        {
            Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1) },
        });
        // Several steps pass here, and the collider may be reported only once, not at every step.
        s.Run(0.1f);
        Assert.False(s.Physics.IsInWorld(c));
        var error = Assert.Single(s.Errors);
        Assert.Contains("\"Flat\"", error);

        // Giving usable points is enough to bring the collider into the world at the next step,
        // without attaching it again.
        c.Points = ConvexCollider.RingSectorPoints(1, 2, 0.5f, 0, 30, 2);
        s.Run(PhysicsScene.Step);
        Assert.True(s.Physics.IsInWorld(c));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sphere_refuses_a_radius_that_is_not_positive_and_finite(float radius)
    {
        using var s = new PhysicsScene();
        var ball = s.Empty("Ball", new Vector3(0, 5, 0));
        var sphere = new SphereCollider { Radius = radius };
        // Before it is attached the collider has no object to name in the message, so the refusal
        // is held back and reported on attaching.
        Assert.Empty(s.Errors);
        ball.Attach(sphere);
        var error = Assert.Single(s.Errors);
        Assert.StartsWith("'Ball': SphereCollider radius ", error);
        Assert.EndsWith("is not a positive finite size; radius 0.5 kept", error);
        Assert.Equal(SphereCollider.DefaultRadius, sphere.Radius);
        // the collider keeps working at the radius it kept
        Assert.True(s.Physics.Raycast(new Vector3(0, 5.45f, 3), -Vector3.UnitZ, out _));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5.55f, 3), -Vector3.UnitZ, out _));

        // After a good value of 0.25 the refusal has to fall back to that value, not to the
        // default radius.
        sphere.Radius = 0.25f;
        sphere.Radius = radius;   // attached: reported at once
        Assert.Equal(2, s.Errors.Count());
        Assert.EndsWith("radius 0.25 kept", s.Errors.Last());
        Assert.Equal(0.25f, sphere.Radius);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-2f, 1f, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    [InlineData(float.NegativeInfinity, 1f, 1f)]
    public void A_box_refuses_a_side_that_is_not_positive_and_finite(float x, float y, float z)
    {
        using var s = new PhysicsScene();
        var box = s.Empty("Crate").Attach(new BoxCollider { Size = new Vector3(2, 0.5f, 2) });
        // One bad side rejects the whole vector; the good sides are not taken over on their own.
        box.Size = new Vector3(x, y, z);
        var error = Assert.Single(s.Errors);
        Assert.StartsWith("'Crate': BoxCollider size (", error);
        Assert.EndsWith("has a side that is not a positive finite size; size (2, 0.5, 2) kept", error);
        Assert.Equal(new Vector3(2, 0.5f, 2), box.Size);
        // The ray at x = 0.9 hits only if the full half width of 1 was kept, and the top at 0.25
        // gives 5 - 0.25 = 4.75.
        Assert.True(s.Physics.Raycast(new Vector3(0.9f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4.75f, hit.Distance, 3);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    private sealed class ToleranceComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Near(a, b);
        /// <summary>
        /// Vectors that count as equal here may differ in their bits, so they all share one hash
        /// and Equals alone decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
