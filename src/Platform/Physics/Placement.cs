using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>World placement of scene nodes (kept by the nodes until they or an ancestor change).</summary>
internal static class Placement
{
    /// <summary>World position, rotation and scale of <paramref name="node"/> (same rules as <see cref="SceneNode"/>).</summary>
    public static void World(SceneNode node, out Vector3 position, out Quaternion rotation, out Vector3 scale) =>
        node.GetWorld(out position, out rotation, out scale);
}
