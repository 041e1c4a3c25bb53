using System.Numerics;
using Raylib_cs;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>
/// Draws the active scene in the open window: background gradient, every visible shape lit by the scene's light,
/// then the particles. The view is left-handed like the scenes are authored: with an unturned camera +X is to the
/// right, +Y up and +Z into the screen (Raylib's right-handed image is mirrored on X to get there).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly LitShader? _lit;
    private Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<ShapeRenderer> _transparent = new();

    public SceneRenderer(Services.PlatformLog log)
    {
        _lit = LitShader.TryLoad(log);
        _material = Raylib.LoadMaterialDefault();
        unsafe { _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture; }
        if (_lit is not null) _material.Shader = _lit.Shader;
    }

    public bool Lit => _lit is not null;
    /// <summary>Shapes drawn in the last frame.</summary>
    public int DrawnShapes { get; private set; }
    internal int CachedRingMeshes => _meshes.RingCount;

    public void Draw(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var camera = FindActive<CameraView>(runtime);
        var top = camera?.BackgroundTop ?? Color4.FromHex(0x7FB8E6);
        var bottom = camera?.BackgroundBottom ?? Color4.FromHex(0xF2D6E8);
        Raylib.ClearBackground(bottom.ToColor());
        Raylib.DrawRectangleGradientV(0, 0, w, h, top.ToColor(), bottom.ToColor());
        DrawnShapes = 0;
        if (camera is null) return;

        var node = camera.Node;
        var cam = new Camera3D
        {
            Position = node.Position,
            Target = node.Position + node.Forward,
            Up = node.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var light = FindActive<SceneLight>(runtime);
        _lit?.SetLight(light?.Direction ?? new Vector3(-0.4f, -1f, -0.6f), light?.Color ?? Color4.White,
            light?.Ambient ?? new Color4(0.35f, 0.35f, 0.4f), cam.Position);

        Raylib.BeginMode3D(cam);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();

        _shapes.Clear();
        _transparent.Clear();
        foreach (var r in runtime.FindComponents<ShapeRenderer>())
        {
            if (!r.Visible || !r.IsAttached || !r.Object.ActiveInHierarchy) continue;
            if ((r.Material?.Color.A ?? 1f) < 0.999f) _transparent.Add(r); else _shapes.Add(r);
        }
        foreach (var r in _shapes) DrawShape(r);
        foreach (var r in _transparent) DrawShape(r);
        DrawnShapes = _shapes.Count + _transparent.Count;

        if (runtime.GetSystem<ParticleSystem>() is { } particles)
            foreach (var p in particles.Particles) DrawParticle(p);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawShape(ShapeRenderer r)
    {
        var mesh = _meshes.Get(r);
        var shapeScale = r.Shape switch
        {
            ShapeKind.Box => r.Size,
            ShapeKind.Sphere => new Vector3(r.Size.X),
            ShapeKind.Cylinder => new Vector3(r.Size.X, r.Size.Y, r.Size.X),
            _ => Vector3.One,
        };
        var n = r.Node;
        var world = Matrix4x4.CreateScale(shapeScale) * Matrix4x4.CreateTranslation(r.Offset)
            * Matrix4x4.CreateScale(n.LossyScale) * Matrix4x4.CreateFromQuaternion(n.Rotation) * Matrix4x4.CreateTranslation(n.Position);
        var m = r.Material;
        Submit(mesh, world, m?.Color ?? Color4.White, m?.Texture, m?.Shininess ?? 0.3f);
    }

    private void DrawParticle(in Particle p)
    {
        float fade = p.Fade;
        float size = p.Size * (0.35f + 0.65f * fade);
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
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

    private static T? FindActive<T>(Runtime runtime) where T : Component
    {
        foreach (var c in runtime.FindComponents<T>())
            if (c.IsAttached && c.Object.ActiveInHierarchy) return c;
        return null;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _lit?.Dispose();
    }
}
