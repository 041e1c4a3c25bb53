/*
 * The ring sector mesh is checked for its bounds, counts, corner positions and outward normals,
 * and then a set of shapes is checked for triangle winding. Angles are in degrees, running from +X
 * towards +Z, and the mesh is centred on Y = 0. Both classes read the mesh as a triangle list,
 * where triangle t uses indices 3t, 3t + 1 and 3t + 2.
 */
using System.Numerics;
using Spindle.Platform.Rendering;

namespace Rendering.Tests;

public class RingSectorMeshTests
{
    /// <summary>
    /// Half the thickness: a sector built with thickness 2 * H = 0.5 spans Y from -0.25 to 0.25.
    /// </summary>
    private const float H = 0.25f;

    // inner, outer, start, sweep, expected min and max on X and Z
    public static TheoryData<float, float, float, float, Vector2, Vector2> Sectors => new()
    {
        { 1f, 2f, 0f, 90f, new Vector2(0f, 0f), new Vector2(2f, 2f) },
        { 1f, 2f, 0f, 30f, new Vector2(MathF.Cos(MathF.PI / 6), 0f), new Vector2(2f, 1f) },
        { 1f, 2f, 90f, 90f, new Vector2(-2f, 0f), new Vector2(0f, 2f) },
        { 1f, 2f, 180f, 90f, new Vector2(-2f, -2f), new Vector2(0f, 0f) },
        { 0.5f, 3f, 0f, 360f, new Vector2(-3f, -3f), new Vector2(3f, 3f) },
        { 1f, 2f, 90f, -90f, new Vector2(0f, 0f), new Vector2(2f, 2f) },
    };

    /// <summary>
    /// The Y of each expected vector is compared with the mesh's Z. For radii 1 and 2 swept from 0
    /// to 30 degrees, the smallest X is the inner edge's cos 30 = 0.866 and the largest Z is the
    /// outer edge's 2 * sin 30 = 1. The last row sweeps backwards from 90 and must cover the same
    /// quarter as the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sectors))]
    public void Bounds_follow_the_angle_convention(float inner, float outer, float start, float sweep, Vector2 min, Vector2 max)
    {
        var m = ShapeMeshes.RingSector(inner, outer, 2 * H, start, sweep);
        var (lo, hi) = m.Bounds();
        Assert.Equal(min.X, lo.X, 3);
        Assert.Equal(min.Y, lo.Z, 3);
        Assert.Equal(max.X, hi.X, 3);
        Assert.Equal(max.Y, hi.Z, 3);
        Assert.Equal(-H, lo.Y, 5);
        Assert.Equal(H, hi.Y, 5);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(36f)]
    [InlineData(7f)]
    [InlineData(360f)]
    public void Vertex_and_triangle_counts_match_the_segments(float sweep)
    {
        var m = ShapeMeshes.RingSector(1f, 2f, 0.5f, 10f, sweep);
        int n = ShapeMeshes.RingSegments(sweep);
        Assert.Equal(ShapeMeshes.RingVertexCount(n), m.VertexCount);
        // Top, bottom, inner and outer walls take two triangles per segment, and the two end caps
        // add two each: one segment gives 8 + 4 = 12. The caps are expected at 360 degrees too.
        Assert.Equal(4 * 2 * n + 4, m.TriangleCount);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void A_point_at_angle_a_and_radius_r_is_r_cos_a_y_r_sin_a()
    {
        var m = ShapeMeshes.RingSector(1f, 2f, 0.5f, 40f, 30f);
        // The sector starts at 40 degrees and sweeps 30, so its end faces lie at 40 and 70.
        float a = 40f * MathF.PI / 180f, b = 70f * MathF.PI / 180f;
        Vector3[] corners =
        [
            new(2 * MathF.Cos(a), H, 2 * MathF.Sin(a)), new(1 * MathF.Cos(a), -H, 1 * MathF.Sin(a)),
            new(2 * MathF.Cos(b), -H, 2 * MathF.Sin(b)), new(1 * MathF.Cos(b), H, 1 * MathF.Sin(b)),
        ];
        foreach (var c in corners)
            Assert.Contains(m.Positions, p => Vector3.Distance(p, c) < 1e-4f);
        // Every vertex lies inside the annulus.
        Assert.All(m.Positions, p =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            Assert.InRange(r, 1f - 1e-4f, 2f + 1e-4f);
        });
    }

    [Fact]
    public void Faces_point_outwards()
    {
        // Each triangle's normal (from its vertex normals) points away from the sector's centre of mass.
        var m = ShapeMeshes.RingSector(1f, 2f, 0.5f, 0f, 60f);
        // The mean of the vertices serves as the centre. This works for a narrow sector; in a full
        // ring the mean would fall on the axis, and the inner wall's correct normals would point
        // towards it.
        var centre = Vector3.Zero;
        foreach (var p in m.Positions) centre += p;
        centre /= m.VertexCount;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            int i = m.Indices[3 * t];
            var faceCentre = (m.Positions[i] + m.Positions[m.Indices[3 * t + 1]] + m.Positions[m.Indices[3 * t + 2]]) / 3f;
            Assert.True(Vector3.Dot(m.Normals[i], faceCentre - centre) > 0, $"triangle {t} faces inwards");
        }
    }
}

public class MeshWindingTests
{
    /// <summary>
    /// Each name needs its own arm in Build, because any name not matched there builds a cylinder.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "ring", "ring360", "box", "sphere", "cylinder" };

    private static Spindle.Platform.Rendering.MeshData Build(string shape) => shape switch
    {
        "ring" => ShapeMeshes.RingSector(1f, 2f, 0.5f, 20f, 40f),
        "ring360" => ShapeMeshes.RingSector(0.5f, 2f, 0.5f, 0f, 360f),
        "box" => ShapeMeshes.Box(),
        "sphere" => ShapeMeshes.Sphere(),
        _ => ShapeMeshes.Cylinder(),
    };

    // Back faces are culled, so every triangle must wind counter-clockwise seen from the side its normals face.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_around_their_normals(string shape)
    {
        var m = Build(shape);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[3 * t]];
            var b = m.Positions[m.Indices[3 * t + 1]];
            var c = m.Positions[m.Indices[3 * t + 2]];
            // For a counter-clockwise triangle this product points at the viewer, so it must agree
            // with the summed vertex normals. Its length is twice the triangle's area, which is
            // why a near-zero value has no usable direction.
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue; // degenerate triangles at the sphere's poles
            var n = m.Normals[m.Indices[3 * t]] + m.Normals[m.Indices[3 * t + 1]] + m.Normals[m.Indices[3 * t + 2]];
            Assert.True(Vector3.Dot(cross, n) > 0, $"{shape} triangle {t} winds clockwise");
        }
    }
}
