using System.Numerics;

namespace Spindle.Platform.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled and turned with its object. A size with a
/// side that is not a positive finite number is refused with one log line, and the size before it stays.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (IsSide(value.X) && IsSide(value.Y) && IsSide(value.Z)) _size = value;
            else RefuseSize($"size {Text(value)} has a side that is not a positive finite size; size {Text(_size)} kept");
        }
    }

    public override Bounds Bounds => Bounds.OfPoints(Corners(Center, Size).Select(Node.LocalToWorld));

    private static bool IsSide(float side) => float.IsFinite(side) && side > 0;

    internal static IEnumerable<Vector3> Corners(Vector3 c, Vector3 size)
    {
        var h = size / 2;
        for (int i = 0; i < 8; i++)
            yield return c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
    }
}
