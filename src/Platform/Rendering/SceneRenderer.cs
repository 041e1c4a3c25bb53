using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>
/// Draws the active scene in the open window: background gradient, every visible shape lit by the scene's light,
/// then the particles. The view is left-handed like the scenes are authored: with an unturned camera +X is to the
/// right, +Y up and +Z into the screen (Raylib's right-handed image is mirrored on X to get there).
/// Opaque shapes sharing a mesh and a material go to the GPU in one instanced draw; shapes outside the view are skipped.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private sealed class Batch
    {
        public Mesh Mesh;
        public readonly List<Matrix4x4> Transforms = new();
    }

    private const int CullFront = 0, CullBack = 1;

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new(mipmaps: true);
    private readonly LitShader? _lit, _litInstanced;
    private Raylib_cs.Material _material, _instancedMaterial;
    private readonly Texture2D _white;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<BatchKey> _unused = new();
    private Runtime? _runtime;
    private ComponentList<ShapeRenderer>? _shapes;
    private ComponentList<CameraView>? _cameras;
    private ComponentList<SceneLight>? _lights;

    /// <summary>Shapes that look the same share a draw: one mesh, one colour, texture and shininess (not necessarily
    /// one material object: each block of a tower may have its own material of one of a few colours).</summary>
    private readonly record struct BatchKey(uint Vao, Color4 Color, TextureImage? Texture, float Shininess);
    private readonly List<ShapeRenderer> _transparent = new();

    public SceneRenderer(Services.PlatformLog log)
    {
        _lit = LitShader.TryLoad(instanced: false);
        if (_lit is null) log.Warning("lighting shader did not compile; drawing unlit");
        else _litInstanced = LitShader.TryLoad(instanced: true);
        _material = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        unsafe { _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture; }
        if (_lit is not null) _material.Shader = _lit.Shader;
        if (_litInstanced is not null) _instancedMaterial.Shader = _litInstanced.Shader;
    }

    public bool Lit => _lit is not null;
    /// <summary>Shapes drawn in the last frame (after skipping those out of view).</summary>
    public int DrawnShapes { get; private set; }
    /// <summary>Draw calls of the last frame's shapes.</summary>
    public int ShapeDrawCalls { get; private set; }
    internal int CachedRingMeshes => _meshes.RingCount;

    public void Draw(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!ReferenceEquals(runtime, _runtime))
        {
            _runtime = runtime;
            _shapes = runtime.Track<ShapeRenderer>();
            _cameras = runtime.Track<CameraView>();
            _lights = runtime.Track<SceneLight>();
        }
        var camera = FirstShown(_cameras!);
        var top = camera?.BackgroundTop ?? Color4.FromHex(0x7FB8E6);
        var bottom = camera?.BackgroundBottom ?? Color4.FromHex(0xF2D6E8);
        Raylib.ClearBackground(bottom.ToColor());
        Raylib.DrawRectangleGradientV(0, 0, w, h, top.ToColor(), bottom.ToColor());
        DrawnShapes = ShapeDrawCalls = 0;
        if (camera is null) return;

        var node = camera.Node;
        var eye = node.Position + camera.ShakeOffset;
        var cam = new Camera3D
        {
            Position = eye,
            Target = eye + node.Forward,
            Up = node.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var light = FirstShown(_lights!);
        var lightDir = light?.Direction ?? new Vector3(-0.4f, -1f, -0.6f);
        var lightColour = light?.Color ?? Color4.White;
        var ambient = light?.Ambient ?? new Color4(0.35f, 0.35f, 0.4f);
        _lit?.SetLight(lightDir, lightColour, ambient, cam.Position);
        _litInstanced?.SetLight(lightDir, lightColour, ambient, cam.Position);
        var frustum = new ViewFrustum(cam.Position, node.Forward, cam.Up, cam.FovY, w / (float)Math.Max(1, h));

        Raylib.BeginMode3D(cam);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // The X mirror turns the meshes' counter-clockwise front faces clockwise on screen: cull the other side.
        Rlgl.SetCullFace(CullFront);

        _transparent.Clear();
        foreach (var b in _batches.Values) b.Transforms.Clear();
        var shapes = _shapes!;
        for (int i = 0; i < shapes.Count; i++)
        {
            var r = shapes[i];
            if (!r.Visible || r.Object.IsDestroyed || !r.Object.IsShown) continue;
            var (centre, radius) = BoundingSphere(r);
            if (!frustum.MayContain(centre, radius)) continue;
            DrawnShapes++;
            if ((r.Material?.Color.A ?? 1f) < 0.999f || Mirrored(r) || r.BackFacesOnly) { _transparent.Add(r); continue; }
            if (_litInstanced is null) { DrawShape(r); continue; }
            var mesh = _meshes.Get(r);
            var m = r.Material;
            var key = new BatchKey(mesh.VaoId, m?.Color ?? Color4.White, m?.Texture, m?.Shininess ?? 0.3f);
            if (!_batches.TryGetValue(key, out var batch))
                _batches[key] = batch = new Batch { Mesh = mesh };
            batch.Transforms.Add(WorldMatrix(r).ToRaylib());
        }
        DrawBatches();
        foreach (var r in _transparent) DrawShape(r);

        if (runtime.GetSystem<ParticleSystem>() is { } particles)
            foreach (var p in particles.Particles) DrawParticle(p);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private unsafe void DrawBatches()
    {
        _unused.Clear();
        foreach (var (key, b) in _batches)
        {
            int n = b.Transforms.Count;
            if (n == 0) { _unused.Add(key); continue; }
            var map = &_instancedMaterial.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = key.Color.ToColor();
            map->Texture = key.Texture is { } t ? _textures.Get(t) : _white;
            _litInstanced!.SetShininess(key.Shininess);
            fixed (Matrix4x4* transforms = CollectionsMarshal.AsSpan(b.Transforms))
                Raylib.DrawMeshInstanced(b.Mesh, _instancedMaterial, transforms, n);
            ShapeDrawCalls++;
        }
        foreach (var key in _unused) _batches.Remove(key);
    }

    private static Vector3 ShapeScale(ShapeRenderer r) => r.Shape switch
    {
        ShapeKind.Box => r.Size,
        ShapeKind.Sphere => new Vector3(r.Size.X),
        ShapeKind.Cylinder or ShapeKind.Cone => new Vector3(r.Size.X, r.Size.Y, r.Size.X),
        _ => Vector3.One,
    };

    /// <summary>A sphere around the shape in world space (loose for ring sectors: the whole ring).</summary>
    internal static (Vector3 Centre, float Radius) BoundingSphere(ShapeRenderer r)
    {
        var n = r.Node;
        var s = ShapeScale(r);
        float local = r.Shape == ShapeKind.RingSector
            ? MathF.Sqrt(r.OuterRadius * r.OuterRadius + r.Thickness * r.Thickness / 4f)
            : 0.5f * s.Length();
        var ls = n.WorldScale;
        float maxScale = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        return (n.LocalToWorld(r.Offset), local * maxScale);
    }

    /// <summary>From the cached mesh's space to world space (System.Numerics row-vector order).</summary>
    internal static Matrix4x4 WorldMatrix(ShapeRenderer r)
    {
        var n = r.Node;
        // Ring sectors share one mesh per shape, built from angle 0 and turned to their start angle here.
        var local = r.Shape == ShapeKind.RingSector
            ? Matrix4x4.CreateRotationY(-r.StartAngle * MathF.PI / 180f)
            : Matrix4x4.CreateScale(ShapeScale(r));
        return local * Matrix4x4.CreateTranslation(r.Offset)
            * Matrix4x4.CreateScale(n.WorldScale) * Matrix4x4.CreateFromQuaternion(n.Rotation) * Matrix4x4.CreateTranslation(n.Position);
    }

    // A negative scale turns the mesh inside out; such shapes are drawn one by one with both sides.
    internal static bool Mirrored(ShapeRenderer r)
    {
        var s = r.Node.WorldScale * ShapeScale(r);
        return s.X * s.Y * s.Z < 0;
    }

    private void DrawShape(ShapeRenderer r)
    {
        var m = r.Material;
        bool mirrored = Mirrored(r);
        if (r.BackFacesOnly) Rlgl.SetCullFace(mirrored ? CullFront : CullBack);
        else if (mirrored) Rlgl.DisableBackfaceCulling();
        Submit(_meshes.Get(r), WorldMatrix(r), m?.Color ?? Color4.White, m?.Texture, m?.Shininess ?? 0.3f);
        if (r.BackFacesOnly) Rlgl.SetCullFace(CullFront);
        else if (mirrored) Rlgl.EnableBackfaceCulling();
        ShapeDrawCalls++;
    }

    private void DrawParticle(in Particle p)
    {
        float fade = p.Fade;
        float size = p.Size * (0.35f + 0.65f * fade);
        var shape = p.Scale == Vector3.Zero ? Vector3.One : p.Scale;
        var world = Matrix4x4.CreateScale(shape * size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
        var colour = p.Material is { } m ? m.Color : p.Color;
        Submit(_meshes.Box, world, colour with { A = colour.A * fade }, p.Material?.Texture, 0.2f);
    }

    private unsafe void Submit(Mesh mesh, Matrix4x4 world, Color4 colour, TextureImage? texture, float shininess)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = colour.ToColor();
        map->Texture = texture is null ? _white : _textures.Get(texture);
        _lit?.SetShininess(shininess);
        Raylib.DrawMesh(mesh, _material, world.ToRaylib());
    }

    private static T? FirstShown<T>(ComponentList<T> list) where T : Component
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i].Object;
            if (!o.IsDestroyed && o.IsShown) return list[i];
        }
        return null;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _lit?.Dispose();
        _litInstanced?.Dispose();
    }
}
