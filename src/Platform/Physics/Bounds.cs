/*
 * An axis-aligned box kept as centre and full size, from which its corners are computed on each
 * read.
 */
using System.Numerics;

namespace Spindle.Platform.Physics;

public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;

    public static Bounds OfPoints(IEnumerable<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
        // Without points, min and max still hold their inverted start values, so a zero box at the
        // origin is returned instead.
        return any ? new Bounds((min + max) / 2, max - min) : default;
    }
}
