using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>World placement of scene nodes, computed in one walk up the parent chain.</summary>
internal static class Placement
{
    /// <summary>World position, rotation and scale of <paramref name="node"/> (same rules as <see cref="SceneNode"/>).</summary>
    public static void World(SceneNode node, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var parent = node.Parent;
        if (parent is null)
        {
            position = node.LocalPosition;
            rotation = node.LocalRotation;
            scale = node.LocalScale;
            return;
        }
        World(parent, out var pp, out var pr, out var ps);
        position = pp + Vector3.Transform(node.LocalPosition * ps, pr);
        rotation = Quaternion.Normalize(pr * node.LocalRotation);
        scale = ps * node.LocalScale;
    }
}
