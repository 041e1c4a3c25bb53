using System.Numerics;

namespace Spindle.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => Bounds.OfPoints(Corners(Center, Size).Select(Node.LocalToWorld));

    internal static IEnumerable<Vector3> Corners(Vector3 c, Vector3 size)
    {
        var h = size / 2;
        for (int i = 0; i < 8; i++)
            yield return c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
    }
}
