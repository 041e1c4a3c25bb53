/*
 * Checks the placement of scene nodes: reading angles back, turning about a point, changing parent
 * and the down direction. Expected values are worked out by hand for a right-handed system, where
 * 90 degrees about Y takes +X to -Z. Near and SameRotation allow for rounding, as the results pass
 * through quaternions and parent transforms.
 */
using System.Numerics;
using CsCheck;
using Spindle.Platform.Engine;

namespace Engine.Tests;

public class SceneNodeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 lets the two differ by about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.99999f, $"{a} vs {b}");

    /// <summary>
    /// Each axis wraps by itself here: -30 reads back as 330, 370 as 10 and 720 as 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 370f, -10f, 330f, 10f, 350f)]
    [InlineData(0f, -15f, 0f, 0f, 345f, 0f)]
    [InlineData(0f, 720f, 65f, 0f, 0f, 65f)]
    [InlineData(45f, 90f, 0f, 45f, 90f, 0f)]
    public void Rotation_degrees_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var w = new TestWorld();
        var o = w.Runtime.CreateObject("o");
        o.Node.RotationDegrees = new Vector3(x, y, z);
        Near(new Vector3(ex, ey, ez), o.Node.RotationDegrees, 0.01f);
    }

    [Fact]
    public void Euler_read_back_is_always_in_range_and_gives_the_same_rotation()
    {
        Gen.Select(Gen.Float[-720f, 720f], Gen.Float[-720f, 720f], Gen.Float[-720f, 720f]).Sample((x, y, z) =>
        {
            var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
            var e = MathUtil.ToEulerDegrees(q);
            foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);
            // Compares rotations and not angles, because different angle triples can describe the
            // same rotation.
            SameRotation(q, MathUtil.FromEulerDegrees(e));
        });
    }

    [Fact]
    public void TurnAboutPoint_turns_position_and_rotation_and_keeps_the_distance()
    {
        var w = new TestWorld();
        var o = w.Runtime.CreateObject("wall");
        o.Node.Position = new Vector3(3, 2, 0);
        o.Node.TurnAboutPoint(new Vector3(1, 0, 0), Vector3.UnitY, 90f);
        // The offset from the pivot is (2, 2, 0). The turn makes it (0, 2, -2), and adding the
        // pivot (1, 0, 0) gives (1, 2, -2).
        Near(new Vector3(1, 2, -2), o.Node.Position);
        Near(new Vector3(0, 90, 0), o.Node.RotationDegrees, 0.01f);

        var atOrigin = w.Runtime.CreateObject("spinner");
        atOrigin.Node.TurnAboutPoint(Vector3.Zero, Vector3.UnitY, 20f);
        Near(Vector3.Zero, atOrigin.Node.Position);
        Near(new Vector3(0, 20, 0), atOrigin.Node.RotationDegrees, 0.01f);

        // the turn is about the world axis, whatever the object's own rotation: a tilted up axis swings round with it
        var tilted = w.Runtime.CreateObject("tilted");
        tilted.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);
        tilted.Node.TurnAboutPoint(Vector3.Zero, Vector3.UnitY, 90f);
        // The 30 degree tilt puts the up axis at (0, 0.866, 0.5), and the world turn moves its Z
        // part to X. A turn about the node's own Y axis would leave it where it was.
        Near(new Vector3(0.5f, MathF.Sqrt(3) / 2, 0), Vector3.Transform(Vector3.UnitY, tilted.Node.Rotation));
    }

    [Fact]
    public void SetParent_keeps_the_world_placement()
    {
        var w = new TestWorld();
        var holder = w.Runtime.CreateObject("Holder");
        holder.Node.Position = new Vector3(0, 33, 0);
        holder.Node.RotationDegrees = new Vector3(0, 40, 0);
        holder.Node.LocalScale = new Vector3(2, 2, 2);
        var piece = w.Runtime.CreateObject("Diamond");
        piece.Node.Position = new Vector3(1, 30, 2);
        piece.Node.RotationDegrees = new Vector3(10, 20, 30);

        piece.Node.SetParent(holder.Node);
        Near(new Vector3(1, 30, 2), piece.Node.Position);
        Near(new Vector3(10, 20, 30), piece.Node.RotationDegrees, 0.01f);
        // The holder is scaled by 2, so the piece needs a local scale of one half to keep its
        // world size.
        Near(Vector3.One, piece.Node.WorldScale);
        Assert.Same(holder.Node, piece.Node.Parent);

        // the child follows its parent's turn
        holder.Node.RotateWorld(new Vector3(0, 90, 0));
        // The offset from the holder is (1, -3, 2). A quarter turn about Y makes it (2, -3, -1),
        // and adding (0, 33, 0) gives (2, 30, -1).
        Near(new Vector3(2, 30, -1), piece.Node.Position);

        piece.Node.SetParent(null);
        Near(new Vector3(2, 30, -1), piece.Node.Position);
        Assert.Equal(0, holder.Node.ChildCount);
        // A node cannot become its own parent, as that would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => holder.Node.SetParent(holder.Node));
    }

    [Fact]
    public void Down_follows_the_rotation()
    {
        var w = new TestWorld();
        var o = w.Runtime.CreateObject("o");
        Near(-Vector3.UnitY, o.Node.Down);
        o.Node.RotationDegrees = new Vector3(0, 0, 90);
        // A quarter turn about Z takes -Y to +X.
        Near(Vector3.UnitX, o.Node.Down);
    }
}
