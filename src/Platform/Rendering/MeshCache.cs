using Raylib_cs;

namespace Spindle.Platform.Rendering;

/// <summary>GPU meshes built once per shape and parameter set. Ring sectors are keyed by radii, thickness and sweep;
/// they are built from angle 0 and the renderer turns them to their start angle. Only the GPU keeps a mesh's vertices.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly record struct RingKey(float Inner, float Outer, float Thickness, float Sweep);

    private readonly Dictionary<RingKey, Mesh> _rings = new();
    private Mesh? _box, _sphere, _cylinder, _cone;

    public int RingCount => _rings.Count;

    public Mesh Get(ShapeRenderer r) => r.Shape switch
    {
        ShapeKind.Box => _box ??= Upload(ShapeMeshes.Box()),
        ShapeKind.Sphere => _sphere ??= Upload(ShapeMeshes.Sphere()),
        ShapeKind.Cylinder => _cylinder ??= Upload(ShapeMeshes.Cylinder()),
        ShapeKind.Cone => _cone ??= Upload(ShapeMeshes.Cone()),
        _ => Ring(r),
    };

    public Mesh Box => _box ??= Upload(ShapeMeshes.Box());

    private Mesh Ring(ShapeRenderer r)
    {
        // Floats are compared exactly, so sweeps of 90 and 90.001 make two meshes, each kept until
        // Dispose. The start angle is left out so that turned copies share one.
        var key = new RingKey(r.InnerRadius, r.OuterRadius, r.Thickness, r.SweepAngle);
        if (!_rings.TryGetValue(key, out var mesh))
            _rings[key] = mesh = Upload(ShapeMeshes.RingSector(key.Inner, key.Outer, key.Thickness, 0f, key.Sweep));
        return mesh;
    }

    public static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            var uv = data.TexCoords[i];
            v[3 * i] = p.X; v[3 * i + 1] = p.Y; v[3 * i + 2] = p.Z;
            n[3 * i] = q.X; n[3 * i + 1] = q.Y; n[3 * i + 2] = q.Z;
            t[2 * i] = uv.X; t[2 * i + 1] = uv.Y;
        }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        // The GPU has the vertices now; drawing reads only the buffers (and whether there are indices, so those stay).
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _rings.Values) Raylib.UnloadMesh(m);
        _rings.Clear();
        foreach (var m in new[] { _box, _sphere, _cylinder, _cone })
            if (m is { } mesh) Raylib.UnloadMesh(mesh);
        // Clearing the fields keeps a second Dispose from unloading the same meshes again.
        _box = _sphere = _cylinder = _cone = null;
    }
}
