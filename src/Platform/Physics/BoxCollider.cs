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
            if (IsSide(value.X) && IsSide(value.Y) && IsSide(value.Z))
            {
                _size = value;
                ShapeChanged();
            }
            else RefuseSize($"size {Text(value)} has a side that is not a positive finite size; size {Text(_size)} kept");
        }
    }

    private protected override Bounds ComputeBounds()
    {
        Node.GetWorld(out var position, out var rotation, out var scale);
        var c = Center;
        var h = Size / 2;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var p = position + Vector3.Transform(corner * scale, rotation);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) / 2, max - min);
    }

    private static bool IsSide(float side) => float.IsFinite(side) && side > 0;
}
