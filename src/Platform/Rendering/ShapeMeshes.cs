using System.Numerics;

namespace Spindle.Platform.Rendering;

/// <summary>
/// Builds the primitive meshes. Box, sphere and cylinder are unit sized (scaled by the renderer's Size);
/// a ring sector is built in its final size. Faces wind counter-clockwise seen from outside (right-handed).
/// </summary>
public static class ShapeMeshes
{
    /// <summary>Segments of the curved faces of a ring sector: one per 10 degrees of sweep, at least 2 (lighting is per pixel,
    /// so the faces still shade smoothly).</summary>
    public static int RingSegments(float sweepDegrees) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 10f), 2, 72);

    /// <summary>Vertices of a ring sector mesh with <paramref name="segments"/> curved segments: four curved faces of
    /// (segments + 1) × 2 vertices each plus two flat end caps of 4.</summary>
    public static int RingVertexCount(int segments) => 4 * 2 * (segments + 1) + 8;

    /// <summary>
    /// An annulus segment around local Y. A point at angle a degrees and radius r is (r·cos a, y, r·sin a),
    /// y in [−thickness/2, +thickness/2]; the sector runs from <paramref name="startDegrees"/> over <paramref name="sweepDegrees"/>.
    /// </summary>
    public static MeshData RingSector(float innerRadius, float outerRadius, float thickness, float startDegrees, float sweepDegrees)
    {
        if (sweepDegrees < 0)
        {
            startDegrees += sweepDegrees;
            sweepDegrees = -sweepDegrees;
        }
        sweepDegrees = MathF.Min(sweepDegrees, 360f);
        float ri = MathF.Max(0f, MathF.Min(innerRadius, outerRadius));
        float ro = MathF.Max(innerRadius, outerRadius);
        float h = MathF.Abs(thickness) / 2f;
        int n = RingSegments(sweepDegrees);
        var m = new MeshData();

        Vector3 At(float r, float a, float y) => new(r * MathF.Cos(a), y, r * MathF.Sin(a));
        float A(int i) => (startDegrees + sweepDegrees * i / n) * MathF.PI / 180f;

        // Top (+Y) and bottom (−Y) faces.
        foreach (var (y, ny) in new[] { (h, 1f), (-h, -1f) })
        {
            int first = m.VertexCount;
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n;
                m.AddVertex(At(ri, A(i), y), new Vector3(0, ny, 0), new Vector2(u, 0));
                m.AddVertex(At(ro, A(i), y), new Vector3(0, ny, 0), new Vector2(u, 1));
            }
            for (int i = 0; i < n; i++)
            {
                int a = first + 2 * i, b = a + 1, c = a + 3, d = a + 2;
                if (ny > 0) m.AddQuad(a, d, c, b); else m.AddQuad(a, b, c, d);
            }
        }

        // Outer (radially out) and inner (radially in) faces.
        foreach (var (r, sign) in new[] { (ro, 1f), (ri, -1f) })
        {
            int first = m.VertexCount;
            for (int i = 0; i <= n; i++)
            {
                float a = A(i);
                var normal = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * sign;
                float u = i / (float)n;
                m.AddVertex(At(r, a, -h), normal, new Vector2(u, 1));
                m.AddVertex(At(r, a, h), normal, new Vector2(u, 0));
            }
            for (int i = 0; i < n; i++)
            {
                int a = first + 2 * i, b = a + 1, c = a + 3, d = a + 2;
                if (sign > 0) m.AddQuad(a, b, c, d); else m.AddQuad(a, d, c, b);
            }
        }

        // End caps: the start faces against the sweep, the end along it.
        foreach (var (angle, sign) in new[] { (A(0), -1f), (A(n), 1f) })
        {
            var normal = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)) * sign;
            int a = m.AddVertex(At(ri, angle, -h), normal, new Vector2(0, 1));
            int b = m.AddVertex(At(ro, angle, -h), normal, new Vector2(1, 1));
            int c = m.AddVertex(At(ro, angle, h), normal, new Vector2(1, 0));
            int d = m.AddVertex(At(ri, angle, h), normal, new Vector2(0, 0));
            if (sign > 0) m.AddQuad(a, b, c, d); else m.AddQuad(a, d, c, b);
        }
        return m;
    }

    /// <summary>A unit cube centred on the origin, one texture tile per face.</summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var c = n * 0.5f;
            int a = m.AddVertex(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 1));
            int b = m.AddVertex(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 1));
            int d = m.AddVertex(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 0));
            int e = m.AddVertex(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 0));
            m.AddQuad(a, b, d, e);
        }
        return m;
    }

    /// <summary>A sphere of diameter 1 with latitude/longitude texture coordinates.</summary>
    public static MeshData Sphere(int slices = 32, int stacks = 20)
    {
        var m = new MeshData();
        for (int j = 0; j <= stacks; j++)
        {
            float v = j / (float)stacks;
            float phi = v * MathF.PI;
            for (int i = 0; i <= slices; i++)
            {
                float u = i / (float)slices;
                float theta = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                m.AddQuad(a, b, c, d);
            }
        return m;
    }

    /// <summary>A cylinder of diameter 1 and height 1 around Y, centred on the origin, with caps.</summary>
    public static MeshData Cylinder(int slices = 32)
    {
        var m = new MeshData();
        int first = m.VertexCount;
        for (int i = 0; i <= slices; i++)
        {
            float u = i / (float)slices;
            float t = u * 2f * MathF.PI;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            m.AddVertex(n * 0.5f + new Vector3(0, -0.5f, 0), n, new Vector2(u, 1));
            m.AddVertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < slices; i++)
        {
            int a = first + 2 * i;
            m.AddQuad(a, a + 1, a + 3, a + 2);
        }
        foreach (var y in new[] { 0.5f, -0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int ring = m.VertexCount;
            for (int i = 0; i <= slices; i++)
            {
                float t = i / (float)slices * 2f * MathF.PI;
                m.AddVertex(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f), n,
                    new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
            }
            for (int i = 0; i < slices; i++)
                if (y > 0) m.AddTriangle(centre, ring + i + 1, ring + i);
                else m.AddTriangle(centre, ring + i, ring + i + 1);
        }
        return m;
    }

    /// <summary>A cone of base diameter 1 and height 1 around Y, centred on the origin, apex up, with a base cap.</summary>
    public static MeshData Cone(int slices = 24)
    {
        var m = new MeshData();
        for (int i = 0; i <= slices; i++)
        {
            float u = i / (float)slices;
            float t = u * 2f * MathF.PI;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(t), 0.5f, MathF.Sin(t)));
            m.AddVertex(new Vector3(MathF.Cos(t) * 0.5f, -0.5f, MathF.Sin(t) * 0.5f), n, new Vector2(u, 1));
            m.AddVertex(new Vector3(0, 0.5f, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < slices; i++)
        {
            int a = 2 * i;
            m.AddTriangle(a, a + 1, a + 2);
        }
        var down = -Vector3.UnitY;
        int centre = m.AddVertex(new Vector3(0, -0.5f, 0), down, new Vector2(0.5f, 0.5f));
        int ring = m.VertexCount;
        for (int i = 0; i <= slices; i++)
        {
            float t = i / (float)slices * 2f * MathF.PI;
            m.AddVertex(new Vector3(MathF.Cos(t) * 0.5f, -0.5f, MathF.Sin(t) * 0.5f), down,
                new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
        }
        for (int i = 0; i < slices; i++) m.AddTriangle(centre, ring + i, ring + i + 1);
        return m;
    }
}
