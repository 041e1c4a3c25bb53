/*
 * Turns one headless scene into a flat binary file. Run checks the arguments, composes and steps
 * the scene, then hands the runtime and an open file to Write. Write first gathers the visible
 * shapes into a mesh list and a draw list, and only then writes, because each count precedes its
 * items and batches precede single draws. A draw names its mesh by index in the mesh list. The
 * file holds no field names or offsets, so the order and types of the writes are the format, and a
 * reader must follow them exactly.
 */
using System.Numerics;
using System.Text;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;

namespace Spindle.Bench;

/// <summary>
/// Writes what the window draws of a scene's 3D view, for the floor of scripts/bench.sh to draw with plain raylib
/// calls: the camera, the light, the background colours, the lighting shader's sources, every mesh (vertices,
/// normals, texture coordinates, indices) and, per draw, its mesh, colour, shininess and instance transforms. The draws
/// are the renderer's: the shapes in view, opaque ones batched by mesh and look, others one by one.
///   Spindle.Bench tower-draws FILE [SCENE]   (default scene "40", as `spindle --scene 40 --seed 1` shows it after 30 frames)
/// </summary>
internal static class TowerDraws
{
    /// <summary>
    /// First value in the file, written as a length-prefixed UTF-8 string, so a reader can tell the
    /// format before reading on.
    /// </summary>
    public const string Magic = "spindle-tower-draws 1";

    /// <summary>
    /// Returns the process exit code: 0 when the file was written, 1 for an unknown scene, 2 for
    /// wrong arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        // The command name itself is args[0], so FILE alone makes two arguments and FILE with
        // SCENE makes three.
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: Spindle.Bench tower-draws FILE [SCENE]");
            return 2;
        }
        string scene = args.Length == 3 ? args[2] : "40";
        // A fresh folder for each run keeps saved data of earlier or parallel runs from changing
        // what the scene shows.
        var data = Path.Combine(Path.GetTempPath(), "spindle-tower-draws-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new AppOptions { Headless = true, Seed = 1, DataDir = data };
            using var app = AppServices.Create(options, TextWriter.Null);
            // as `spindle --scene SCENE` starts
            var runtime = RunComposer.Compose(RunPlan.For(app, options) with { Start = scene }).Runtime;
            // Checked before the output file is created, so a mistyped scene name leaves an
            // existing file as it was.
            if (runtime.ActiveSceneName != scene)
            {
                Console.Error.WriteLine($"tower-draws: no scene named \"{scene}\"");
                return 1;
            }
            for (int i = 0; i < 30; i++) runtime.Step(HeadlessHost.FrameSeconds);
            using var file = File.Create(args[1]);
            int draws = Write(runtime, file);
            Console.WriteLine($"tower-draws: scene {scene}: {draws} draws written to {args[1]}");
            return 0;
        }
        finally
        {
            // The using declarations end with the try block, so the app and the file are closed
            // before the folder goes. A folder that is missing or still in use raises an
            // IOException, which must not hide the result.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Identifies a mesh by value: two ring sectors with the same four measures share one mesh, and
    /// a difference in any of them makes a second.
    /// </summary>
    private readonly record struct MeshKey(ShapeKind Kind, float Inner, float Outer, float Thickness, float Sweep);

    /// <summary>
    /// One draw call: a mesh and look with one or more transforms. It is a class so that the batch
    /// table and the draw list hold the same object, and a transform added through one shows in the
    /// other.
    /// </summary>
    private sealed class Draw(int mesh, Color4 colour, float shininess, bool single)
    {
        public int Mesh { get; } = mesh;
        public Color4 Colour { get; } = colour;
        public float Shininess { get; } = shininess;
        public bool Single { get; } = single;
        public List<Matrix4x4> Transforms { get; } = new();
    }

    private static int Write(Runtime runtime, Stream stream)
    {
        var camera = runtime.FindComponents<CameraView>().FirstOrDefault() ?? throw new InvalidOperationException("the scene has no camera");
        var light = runtime.FindComponents<SceneLight>().FirstOrDefault();
        var node = camera.Node;
        var eye = node.Position;
        // The view is 540 by 960, a portrait ratio of 0.5625; another ratio would let different
        // shapes through the culling below.
        var frustum = new ViewFrustum(eye, node.Forward, node.Up, camera.FieldOfView, 540f / 960f);
        var meshes = new List<MeshData>();
        var meshIndex = new Dictionary<MeshKey, int>();
        var draws = new List<Draw>();
        var batches = new Dictionary<(int, Color4, float), Draw>();
        foreach (var r in runtime.FindComponents<ShapeRenderer>())
        {
            if (!r.Visible || r.Object.IsDestroyed || !r.Object.IsShown) continue;
            var (centre, radius) = SceneRenderer.BoundingSphere(r);
            if (!frustum.MayContain(centre, radius)) continue;
            // Only ring sectors carry their measures in the key. The zeros make all shapes of
            // another kind share a single mesh.
            var key = r.Shape == ShapeKind.RingSector
                ? new MeshKey(r.Shape, r.InnerRadius, r.OuterRadius, r.Thickness, r.SweepAngle)
                : new MeshKey(r.Shape, 0, 0, 0, 0);
            if (!meshIndex.TryGetValue(key, out int mesh))
            {
                // The index is taken before the mesh is added, so it is the place the mesh is
                // about to get: with two meshes in the list, the new one is number 2.
                meshIndex[key] = mesh = meshes.Count;
                meshes.Add(r.Shape switch
                {
                    ShapeKind.Box => ShapeMeshes.Box(),
                    ShapeKind.Sphere => ShapeMeshes.Sphere(),
                    ShapeKind.Cylinder => ShapeMeshes.Cylinder(),
                    ShapeKind.Cone => ShapeMeshes.Cone(),
                    _ => ShapeMeshes.RingSector(key.Inner, key.Outer, key.Thickness, 0f, key.Sweep),
                });
            }
            var colour = r.Material?.Color ?? Color4.White;
            float shininess = r.Material?.Shininess ?? 0.3f;
            var world = SceneRenderer.WorldMatrix(r).ToRaylib();
            // Shapes that are see-through or mirrored are kept out of the batches: an alpha of 0.5
            // gives a draw of its own, an alpha of 1 joins a batch unless mirrored.
            bool single = colour.A < 0.999f || SceneRenderer.Mirrored(r);
            if (single)
            {
                var d = new Draw(mesh, colour, shininess, single: true);
                d.Transforms.Add(world);
                draws.Add(d);
                continue;
            }
            // The look must match exactly to share a batch; a slightly different shininess starts
            // another. The batch enters the draw list once, at its first shape, which fixes its
            // place among the batches.
            if (!batches.TryGetValue((mesh, colour, shininess), out var batch))
            {
                batches[(mesh, colour, shininess)] = batch = new Draw(mesh, colour, shininess, single: false);
                draws.Add(batch);
            }
            batch.Transforms.Add(world);
        }
        // opaque batches first, then the one-by-one shapes, as the renderer draws them
        draws = [.. draws.Where(d => !d.Single), .. draws.Where(d => d.Single)];

        // The stream stays open because the caller owns it; disposing the writer on return flushes
        // what it still holds.
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        // The camera goes out as eye, target point, up and field of view; the target is the eye
        // moved one forward vector on.
        Vec(w, eye); Vec(w, eye + node.Forward); Vec(w, node.Up); w.Write(camera.FieldOfView);
        // A scene without a light is written with these default values, so the light fields are
        // present either way.
        Vec(w, light?.Direction ?? new Vector3(-0.4f, -1f, -0.6f));
        Col(w, light?.Color ?? Color4.White);
        Col(w, light?.Ambient ?? new Color4(0.35f, 0.35f, 0.4f));
        Col(w, camera.BackgroundTop);
        Col(w, camera.BackgroundBottom);
        w.Write(LitShader.InstancedVertex);
        w.Write(LitShader.Vertex);
        w.Write(LitShader.Fragment);
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            // One vertex count serves positions, normals and texture coordinates, which follow as
            // three separate runs, not interleaved. Indices have their own count.
            w.Write(m.VertexCount);
            for (int i = 0; i < m.VertexCount; i++) Vec(w, m.Positions[i]);
            for (int i = 0; i < m.VertexCount; i++) Vec(w, m.Normals[i]);
            for (int i = 0; i < m.VertexCount; i++) { w.Write(m.TexCoords[i].X); w.Write(m.TexCoords[i].Y); }
            w.Write(m.Indices.Count);
            foreach (var index in m.Indices) w.Write(index);
        }
        w.Write(draws.Count);
        foreach (var d in draws)
        {
            w.Write(d.Mesh);
            Col(w, d.Colour);
            w.Write(d.Shininess);
            w.Write(d.Single);
            // A single draw has a count of 1 here; a batch has one transform for each shape it
            // gathered.
            w.Write(d.Transforms.Count);
            foreach (var t in d.Transforms)
            {
                // Sixteen floats, 64 bytes, in the order of the field names, M11 to M44.
                w.Write(t.M11); w.Write(t.M12); w.Write(t.M13); w.Write(t.M14);
                w.Write(t.M21); w.Write(t.M22); w.Write(t.M23); w.Write(t.M24);
                w.Write(t.M31); w.Write(t.M32); w.Write(t.M33); w.Write(t.M34);
                w.Write(t.M41); w.Write(t.M42); w.Write(t.M43); w.Write(t.M44);
            }
        }
        // Counts draw calls, not shapes: 400 shapes in one batch count as 1.
        return draws.Count;
    }

    private static void Vec(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void Col(BinaryWriter w, Color4 c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
}
