/*
 * Loads a recorded 3D view into GPU meshes and shaders once, then replays it every frame so that
 * only drawing is measured. The constructor reads the file strictly in sequence: camera, light,
 * colours, shader sources, meshes, then draws, which name their meshes by index. Draw walks that
 * list without changing it, setting only a colour and a shininess before each mesh. Construction,
 * Draw and Dispose all need the raylib window open, since each uses its graphics context.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

/// <summary>
/// The 3D view of a scene as spindle's renderer draws it, read from the file `Spindle.Bench tower-draws` writes, drawn
/// with plain raylib calls: the background gradient, the camera mirrored on X as spindle's view is, the lighting shader,
/// one instanced draw per batch and single draws for the rest.
/// </summary>
internal sealed class TowerScene : IDisposable
{
    private const string Magic = "spindle-tower-draws 1";
    private const int CullFront = 0, CullBack = 1;

    private readonly Camera3D _camera;
    private readonly Color _top, _bottom;
    private readonly Shader _instanced, _single;
    private Material _instancedMaterial, _singleMaterial;
    private readonly List<Mesh> _meshes = new();
    /// <summary>
    /// Mesh is an index into _meshes, and Transforms holds one placement per copy drawn.
    /// </summary>
    private readonly List<(int Mesh, Color Colour, float Shininess, bool Single, Matrix4x4[] Transforms)> _draws = new();
    private readonly int _instancedShininess, _singleShininess;

    public int Draws => _draws.Count;
    public int Triangles { get; }

    public TowerScene(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        // A mismatch throws InvalidDataException, and a file cut short throws
        // EndOfStreamException, an IOException; Program catches both and closes the window.
        if (r.ReadString() != Magic) throw new InvalidDataException($"{path}: not a tower draws file ({Magic})");
        var eye = Vec(r);
        var target = Vec(r);
        var up = Vec(r);
        float fovy = r.ReadSingle();
        _camera = new Camera3D { Position = eye, Target = target, Up = up, FovY = fovy, Projection = CameraProjection.Perspective };
        var lightDir = Vector3.Normalize(Vec(r));
        var lightColour = Col(r);
        var ambient = Col(r);
        _top = ToColor(Col(r));
        _bottom = ToColor(Col(r));
        string instancedVertex = r.ReadString(), vertex = r.ReadString(), fragment = r.ReadString();
        _instanced = Raylib.LoadShaderFromMemory(instancedVertex, fragment);
        _single = Raylib.LoadShaderFromMemory(vertex, fragment);
        unsafe
        {
            // DrawMeshInstanced takes the location of its per-instance matrix from the MatrixModel
            // slot, so that slot must point at the vertex attribute; otherwise the copies would
            // not get their transforms.
            _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        }
        // Uniform values stay with their shader program, and the light and eye never move, so
        // setting them once here serves every frame.
        foreach (var shader in new[] { _instanced, _single })
        {
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), new Vector3(lightColour.X, lightColour.Y, lightColour.Z), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientColor"), new Vector3(ambient.X, ambient.Y, ambient.Z), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), eye, ShaderUniformDataType.Vec3);
        }
        // Locations belong to one linked program, so each shader needs its own lookup.
        _instancedShininess = Raylib.GetShaderLocation(_instanced, "shininess");
        _singleShininess = Raylib.GetShaderLocation(_single, "shininess");
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
        _singleMaterial = Raylib.LoadMaterialDefault();
        _singleMaterial.Shader = _single;

        int meshes = r.ReadInt32();
        var triangles = new int[meshes];
        for (int m = 0; m < meshes; m++)
        {
            int n = r.ReadInt32();
            var mesh = new Mesh(n, 0);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            var v = mesh.VerticesAs<float>();
            for (int i = 0; i < 3 * n; i++) v[i] = r.ReadSingle();
            var normals = mesh.NormalsAs<float>();
            for (int i = 0; i < 3 * n; i++) normals[i] = r.ReadSingle();
            var uv = mesh.TexCoordsAs<float>();
            for (int i = 0; i < 2 * n; i++) uv[i] = r.ReadSingle();
            int indices = r.ReadInt32();
            // AllocIndices sizes its buffer from TriangleCount, so the count must be set first.
            // The file's index count has to be a multiple of three: 36 indices give 12 triangles.
            mesh.TriangleCount = indices / 3;
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices; i++) idx[i] = r.ReadUInt16();
            // Uploading writes the GPU buffer ids into the struct, so the mesh is added to the
            // list, which stores a copy, only afterwards.
            Raylib.UploadMesh(ref mesh, false);
            _meshes.Add(mesh);
            triangles[m] = indices / 3;
        }
        int draws = r.ReadInt32();
        for (int d = 0; d < draws; d++)
        {
            int mesh = r.ReadInt32();
            var colour = ToColor(Col(r));
            float shininess = r.ReadSingle();
            bool single = r.ReadBoolean();
            var transforms = new Matrix4x4[r.ReadInt32()];
            // Arguments are evaluated left to right, so the sixteen floats fill M11, M12 and on to
            // M44, row by row.
            for (int i = 0; i < transforms.Length; i++)
                transforms[i] = new Matrix4x4(
                    r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                    r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                    r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                    r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            _draws.Add((mesh, colour, shininess, single, transforms));
            // A mesh of 12 triangles with 10 transforms adds 120.
            Triangles += triangles[mesh] * transforms.Length;
        }
    }

    /// <summary>One frame's view, submitted (the caller begins and ends the drawing).</summary>
    public unsafe void Draw()
    {
        Raylib.ClearBackground(_bottom);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _top, _bottom);
        Raylib.BeginMode3D(_camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Negating X mirrors the picture left to right. EndMode3D restores the projection, so the
        // flip does not reach later 2D drawing.
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Mirroring reverses the winding of every triangle on screen, so outward faces now count
        // as back faces; culling the front ones keeps them visible.
        Rlgl.SetCullFace(CullFront);
        foreach (var (mesh, colour, shininess, single, transforms) in _draws)
        {
            if (single)
            {
                _singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.SetShaderValue(_single, _singleShininess, shininess, ShaderUniformDataType.Float);
                // A single draw uses only the first transform, so its entry must hold at least
                // one.
                Raylib.DrawMesh(_meshes[mesh], _singleMaterial, transforms[0]);
                continue;
            }
            _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.SetShaderValue(_instanced, _instancedShininess, shininess, ShaderUniformDataType.Float);
            fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(_meshes[mesh], _instancedMaterial, t, transforms.Length);
        }
        // Anything still batched is flushed while the mirrored view's culling is in force, before
        // back-face culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Must run before Raylib.CloseWindow, which destroys the context these buffers and shaders
    /// live in.
    /// </summary>
    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(_instanced);
        Raylib.UnloadShader(_single);
    }

    private static Vector3 Vec(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 Col(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Color ToColor(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));
    /// <summary>
    /// Out-of-range values are clamped rather than wrapped: 1.2 gives 306, stored as 255. Halves
    /// round to even, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
