using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>A collision shape in the object's local space.</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    /// <summary>World-space axis-aligned bounds of the collider at its current placement.</summary>
    public abstract Bounds Bounds { get; }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds Bounds
    {
        get
        {
            var s = Node.LossyScale;
            float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(Node.TransformPoint(Center), new Vector3(2 * r));
        }
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => Bounds.OfPoints(Corners(Center, Size).Select(Node.TransformPoint));

    internal static IEnumerable<Vector3> Corners(Vector3 c, Vector3 size)
    {
        var h = size / 2;
        for (int i = 0; i < 8; i++)
            yield return c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
    }
}

/// <summary>A convex piece given by its hull points in local space (for example a ring sector of a block).</summary>
public sealed class ConvexCollider : Collider
{
    public IReadOnlyList<Vector3> Points { get; set; } = Array.Empty<Vector3>();

    public override Bounds Bounds => Bounds.OfPoints(Points.Select(p => Node.TransformPoint(p + Center)));
}
