using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// A convex piece given by its hull points in local space (offset by <see cref="Collider.Center"/>, scaled and turned
/// with its object), for example a ring sector of a tower block. Interior points are allowed; the piece is their hull.
/// </summary>
public sealed class ConvexCollider : Collider
{
    private IReadOnlyList<Vector3> _points = Array.Empty<Vector3>();

    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            _points = value;
            ShapeChanged();
        }
    }

    private protected override Bounds ComputeBounds()
    {
        var points = Points;
        if (points.Count == 0) return default;
        Node.GetWorld(out var position, out var rotation, out var scale);
        var center = Center;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < points.Count; i++)
        {
            var p = position + Vector3.Transform((points[i] + center) * scale, rotation);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) / 2, max - min);
    }

    /// <summary>
    /// Hull points of an annulus segment around the local Y axis: a point at angle a (degrees) and radius r is
    /// (r·cos a, y, r·sin a) with y in [−thickness/2, +thickness/2]; the segment runs from <paramref name="startDeg"/>
    /// over <paramref name="sweepDeg"/>. The outer arc is sampled with <paramref name="segments"/> segments; the inner
    /// arc is concave, so the hull spans its chord and covers a sliver of the hole of depth inner·(1 − cos(sweep/2)).
    /// Keep each piece at 45° or less (see <see cref="SplitRingSector"/>); a wider sector must be built from several pieces.
    /// An inner radius of 0 gives a pie slice.
    /// </summary>
    public static Vector3[] RingSectorPoints(float inner, float outer, float thickness, float startDeg, float sweepDeg, int segments)
    {
        if (!(inner >= 0) || !(outer > inner) || float.IsInfinity(outer))
            throw new ArgumentOutOfRangeException(nameof(outer), $"ring sector radii must satisfy 0 <= inner < outer (inner {inner}, outer {outer})");
        if (!(thickness > 0) || float.IsInfinity(thickness))
            throw new ArgumentOutOfRangeException(nameof(thickness), $"ring sector thickness must be positive (got {thickness})");
        if (!(sweepDeg > 0) || !(sweepDeg < 180) || !float.IsFinite(startDeg))
            throw new ArgumentOutOfRangeException(nameof(sweepDeg), $"a convex ring sector needs 0 < sweep < 180 degrees (got {sweepDeg})");
        if (segments < 1)
            throw new ArgumentOutOfRangeException(nameof(segments), $"a ring sector needs at least one segment (got {segments})");

        float h = thickness / 2;
        var points = new List<Vector3>(2 * (segments + 1) + 4);
        for (int k = 0; k <= segments; k++)
        {
            float a = (startDeg + sweepDeg * k / segments) * MathUtil.Deg2Rad;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            points.Add(new Vector3(outer * c, -h, outer * s));
            points.Add(new Vector3(outer * c, h, outer * s));
        }
        if (inner == 0)
        {
            points.Add(new Vector3(0, -h, 0));
            points.Add(new Vector3(0, h, 0));
        }
        else
        {
            foreach (float deg in new[] { startDeg, startDeg + sweepDeg })
            {
                float a = deg * MathUtil.Deg2Rad;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                points.Add(new Vector3(inner * c, -h, inner * s));
                points.Add(new Vector3(inner * c, h, inner * s));
            }
        }
        return points.ToArray();
    }

    /// <summary>
    /// Hull point sets of a ring sector cut into equal convex pieces of at most <paramref name="maxPieceSweepDeg"/>
    /// degrees each (one <see cref="ConvexCollider"/> per set), each piece's outer arc sampled with
    /// <paramref name="segmentsPerPiece"/> segments.
    /// </summary>
    public static Vector3[][] SplitRingSector(float inner, float outer, float thickness, float startDeg, float sweepDeg,
        int segmentsPerPiece = 4, float maxPieceSweepDeg = 45f)
    {
        if (!(sweepDeg > 0) || !float.IsFinite(sweepDeg))
            throw new ArgumentOutOfRangeException(nameof(sweepDeg), $"ring sector sweep must be positive (got {sweepDeg})");
        if (!(maxPieceSweepDeg > 0) || !(maxPieceSweepDeg < 180))
            throw new ArgumentOutOfRangeException(nameof(maxPieceSweepDeg), $"piece sweep must be in (0, 180) degrees (got {maxPieceSweepDeg})");
        int count = Math.Max(1, (int)MathF.Ceiling(sweepDeg / maxPieceSweepDeg - 1e-4f));
        float step = sweepDeg / count;
        var pieces = new Vector3[count][];
        for (int i = 0; i < count; i++)
            pieces[i] = RingSectorPoints(inner, outer, thickness, startDeg + i * step, step, segmentsPerPiece);
        return pieces;
    }
}
