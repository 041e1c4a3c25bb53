/*
 * Checks two pieces of rendering geometry without opening a window: placing a shared ring mesh at
 * a piece's own start angle, and the frustum test that decides what may be visible.
 */
using System.Numerics;
using Spindle.Platform.Rendering;

namespace Rendering.Tests;

public class ShapePlacementTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(36f)]
    [InlineData(250f)]
    public void Shared_ring_mesh_turned_to_its_start_angle_matches_the_sector(float start)
    {
        var w = new TestWorld();
        var block = w.Runtime.CreateObject("Block");
        block.Node.Position = new Vector3(0, 3, 0);
        block.Node.RotationDegrees = new Vector3(0, 20, 0);
        var piece = w.Runtime.CreateObject("Piece", block);
        var r = piece.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.RingSector, InnerRadius = 1, OuterRadius = 2, Thickness = 0.5f, StartAngle = start, SweepAngle = 36,
        });
        // The shared mesh starts at 0°, so WorldMatrix must add the start angle beneath the
        // piece's and its parent's transforms to match the exact mesh vertex by vertex.
        var shared = ShapeMeshes.RingSector(1, 2, 0.5f, 0, 36);
        var exact = ShapeMeshes.RingSector(1, 2, 0.5f, start, 36);
        var world = SceneRenderer.WorldMatrix(r);
        for (int i = 0; i < shared.VertexCount; i++)
        {
            var expected = piece.Node.LocalToWorld(exact.Positions[i]);
            Assert.True(Vector3.Distance(expected, Vector3.Transform(shared.Positions[i], world)) < 1e-4f, $"vertex {i}");
        }
        var (centre, radius) = SceneRenderer.BoundingSphere(r);
        Assert.All(exact.Positions, p => Assert.True(Vector3.Distance(piece.Node.LocalToWorld(p), centre) <= radius + 1e-4f));
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]
    [InlineData(0, 0, -10, 0.5f, false)]     // behind the eye
    [InlineData(0, 0, -0.4f, 0.5f, true)]    // straddles the eye
    [InlineData(0, 7, 10, 0.5f, false)]      // above a 60° view
    [InlineData(0, 5.5f, 10, 0.5f, true)]
    [InlineData(9, 0, 10, 0.5f, false)]      // beyond the side of a 1:2 portrait view
    [InlineData(9, 0, 10, 7f, true)]
    public void Frustum_keeps_what_may_be_seen(float x, float y, float z, float radius, bool inside)
    {
        // At depth 10 the view reaches 5.77 up and 2.89 sideways. A centre at y = 7 is about 1.06
        // outside the top plane, more than its radius 0.5; one at x = 9 is about 5.9 outside the
        // side plane, so radius 7 still reaches in.
        var f = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.5f);
        Assert.Equal(inside, f.MayContain(new Vector3(x, y, z), radius));
    }
}
