/*
 * Makes the templates that LevelSceneBuilder gives to the RandomPlacer, along with the drawn-only
 * child objects both classes use. All only describes the items: the callback in Make runs when a
 * template is instantiated, creating the root, running the item's own build step and attaching
 * getDownObject last. The root carries the tag and the collider, while its looks are children
 * without colliders. The materials are static, so copies of an item share them.
 */
using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>The placer's six templates: Diamond, ExtraPoint, triangle, Obstacle 1, Obstacle 2, Obstacle 3.</summary>
public static class PlacedTemplates
{
    private static readonly Material DiamondMat = new("Diamond", Color4.FromHex(0x4DE8F4)) { Shininess = 0.9f };
    private static readonly Material GoldMat = new("ExtraPoint", Color4.FromHex(0xFFC93C)) { Shininess = 0.8f };
    private static readonly Material TriangleMat = new("Triangle", Color4.FromHex(0xB388EB)) { Shininess = 0.5f };
    /// <summary>
    /// Takes the builder's plate colour, so obstacles match the tower's spike plates.
    /// </summary>
    internal static readonly Material HazardMat = new("Hazard", LevelSceneBuilder.DeadlyPlateColor) { Shininess = 0.4f };

    public static ObjectTemplate[] All() =>
    [
        Make("Diamond", "Diamond", root =>
        {
            root.Attach(new SphereCollider { Radius = 0.2f });
            // Turned on two axes, the cube's corners reach about 0.208 from its centre (0.12 times
            // the root of 3), close to the collider's 0.2.
            Visual(root, ShapeKind.Box, DiamondMat, new Vector3(0.24f), Vector3.Zero, MathUtil.FromEulerDegrees(new Vector3(45, 0, 45)));
        }),
        Make("ExtraPoint", "ExtraPoint", root =>
        {
            root.Attach(new BoxCollider { Size = new Vector3(0.42f, 0.16f, 0.42f) });
            Visual(root, ShapeKind.Cylinder, GoldMat, new Vector3(0.42f, 0.12f, 0.42f), Vector3.Zero, Quaternion.Identity);
        }),
        Make("triangle", "Opening", root =>
        {
            // This item carries the same "Opening" tag as the safe sector, so WinScreen counts a
            // bounce reported on it as safe.
            root.Attach(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f), Center = new Vector3(0, 0.05f, 0) });
            Visual(root, ShapeKind.Box, TriangleMat, new Vector3(0.26f), new Vector3(0, 0.05f, 0), MathUtil.FromEulerDegrees(new Vector3(0, 0, 45)));
        }),
        Make("Obstacle 1", "Die", root =>
        {
            // The box spans -0.15 to 0.35 in height; the spike above it is only drawn.
            root.Attach(new BoxCollider { Size = new Vector3(0.18f, 0.5f, 0.18f), Center = new Vector3(0, 0.1f, 0) });
            Visual(root, ShapeKind.Box, HazardMat, new Vector3(0.18f, 0.5f, 0.18f), new Vector3(0, 0.1f, 0), Quaternion.Identity);
            Spike(root, new Vector3(0, 0.44f, 0), 0.22f);
        }),
        Make("Obstacle 2", "Die", root =>
        {
            root.Attach(new BoxCollider { Size = new Vector3(0.22f, 0.45f, 0.22f), Center = new Vector3(0, 0.14f, 0) });
            Visual(root, ShapeKind.Box, HazardMat, new Vector3(0.22f, 0.45f, 0.22f), new Vector3(0, 0.14f, 0), Quaternion.Identity);
            Spike(root, new Vector3(0, 0.46f, 0), 0.26f);
        }),
        Make("Obstacle 3", "Die", root =>
        {
            root.Attach(new BoxCollider { Size = new Vector3(0.55f, 0.45f, 0.08f), Center = new Vector3(0, 0.15f, 0) });
            Visual(root, ShapeKind.Box, HazardMat, new Vector3(0.55f, 0.45f, 0.08f), new Vector3(0, 0.15f, 0), Quaternion.Identity);
            // Three spikes at x = -0.18, 0 and 0.18, within the 0.55 wide board.
            for (int i = -1; i <= 1; i++) Spike(root, new Vector3(0.18f * i, 0.45f, 0), 0.16f);
        }),
    ];

    private static ObjectTemplate Make(string name, string tag, Action<SceneObject> build) =>
        new(name, rt =>
        {
            var root = rt.CreateObject(name);
            root.Tag = tag;
            // Set on the root alone; Visual gives each child its layer itself.
            root.Layer = Layers.RaySkipped;
            build(root);
            // Attached after the build step, so the root already has its collider and looks.
            root.Attach<getDownObject>();
            return root;
        });

    /// <summary>A red spike on top of a deadly object.</summary>
    private static void Spike(SceneObject root, Vector3 at, float size) =>
        Visual(root, ShapeKind.Cone, LevelSceneBuilder.SpikeMaterial, new Vector3(size * 0.8f, size, size * 0.8f), at, Quaternion.Identity);

    /// <summary>
    /// Offset and rotation are local to the parent. The new object is returned so that the caller
    /// can rename it, as the builder does with its teeth.
    /// </summary>
    internal static SceneObject Visual(SceneObject parent, ShapeKind kind, Material material, Vector3 size, Vector3 offset, Quaternion rotation)
    {
        var v = parent.Runtime.CreateObject(parent.Name + " Look", parent);
        v.Layer = Layers.RaySkipped;
        v.Node.LocalPosition = offset;
        v.Node.LocalRotation = rotation;
        v.Attach(new ShapeRenderer { Shape = kind, Material = material, Size = size });
        return v;
    }
}
