using System.Numerics;
using Spindle.App.Levels;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Spindle.App.Autoplay;

/// <summary>
/// Maps a ring all around the ball's lane from its pieces as built: each piece's colliders span a range of angles
/// (their points' world yaws), so an angle well inside one piece's range reads that piece and an angle well outside
/// all of them reads a gap. An angle near a piece's edge (where two pieces overlap, or a piece meets a gap) is read
/// with a short ray on the layer "Circles", as is every angle of a ring whose pieces are not plain sectors around the
/// column at the lane's radius and the ring's top: the map is the one the rays alone would make.
/// </summary>
internal sealed class RingMap
{
    /// <summary>Degrees from a piece's edge within which an angle is read with a ray.</summary>
    public const float EdgeMargin = 0.25f;
    /// <summary>Height above the ring's top at which a ray starts, and its length.</summary>
    public const float RayStart = 0.4f, RayLength = 1f;

    private readonly record struct Span(float Start, float Sweep, RingSurface Kind);

    private readonly List<Span> _spans = new();

    /// <summary>Ray casts the last <see cref="Fill"/> made.</summary>
    public int RaysCast { get; private set; }

    /// <summary>Fills <paramref name="map"/>: entry i is the surface at world yaw <paramref name="columnYaw"/> + i·<paramref name="step"/>.</summary>
    public void Fill(Runtime runtime, SceneObject ring, float top, float radius, float columnYaw, int step, RingSurface[] map)
    {
        bool known = ReadSpans(ring, top, radius);
        RaysCast = 0;
        for (int i = 0; i < map.Length; i++)
        {
            float yaw = columnYaw + i * step;
            if (!known || !TryRead(yaw, out map[i]))
            {
                map[i] = Cast(runtime, yaw, top, radius);
                RaysCast++;
            }
        }
    }

    /// <summary>The surface a short downward ray finds at this yaw.</summary>
    public static RingSurface Cast(Runtime runtime, float yaw, float top, float radius)
    {
        var origin = LevelGeometry.Direction(yaw) * radius + new Vector3(0, top + RayStart, 0);
        return runtime.Physics().Raycast(origin, -Vector3.UnitY, out var hit, RayLength, "Circles") ? KindOf(hit.Object) : RingSurface.Gap;
    }

    private static RingSurface KindOf(SceneObject piece) => piece.Tag switch
    {
        "Good" => RingSurface.Good,
        "Finish" => RingSurface.Finish,
        _ => RingSurface.Bad,
    };

    /// <summary>The pieces' angle ranges; false when a piece is not a plain sector the lane crosses under the top.</summary>
    private bool ReadSpans(SceneObject ring, float top, float radius)
    {
        _spans.Clear();
        var node = ring.Node;
        int circles = Layers.IndexOf("Circles");
        for (int k = 0; k < node.ChildCount; k++)
        {
            var piece = node.GetChild(k).Object;
            if (piece.IsDestroyed) continue;
            if (piece.Node.ChildCount > 0 || !piece.IsShown) return false;
            if (piece.Layer != circles) continue;
            if (!ReadSpan(piece, top, radius)) return false;
        }
        return true;
    }

    private bool ReadSpan(SceneObject piece, float top, float radius)
    {
        bool any = false;
        float first = 0, low = 0, high = 0;
        float minR = float.MaxValue, maxR = 0, maxY = float.MinValue;
        var comps = piece.Components;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not Collider collider) continue;
            if (collider is not ConvexCollider convex || convex.Points.Count == 0) return false;
            piece.Node.GetWorld(out var position, out var rotation, out var scale);
            var points = convex.Points;
            for (int i = 0; i < points.Count; i++)
            {
                var p = position + Vector3.Transform((points[i] + convex.Center) * scale, rotation);
                float yaw = LevelGeometry.YawOf(new Vector3(p.X, 0, p.Z));
                if (!any) { first = yaw; any = true; }
                float rel = LevelGeometry.WrapSigned(yaw - first);
                low = MathF.Min(low, rel);
                high = MathF.Max(high, rel);
                float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                minR = MathF.Min(minR, r);
                maxR = MathF.Max(maxR, r);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        if (!any) return true;
        // the lane well inside the sector's radii, its top well inside the ray's reach, a sector under half a turn
        float band = 0.2f * (maxR - minR);
        if (!(radius > minR + band && radius < maxR - band)) return false;
        if (!(maxY > top - (RayLength - RayStart) + 0.1f && maxY < top + RayStart - 0.1f)) return false;
        if (!(high - low < 180f)) return false;
        _spans.Add(new Span(first + low, high - low, KindOf(piece)));
        return true;
    }

    /// <summary>The surface at this yaw from the spans; false near an edge or where two pieces overlap.</summary>
    private bool TryRead(float yaw, out RingSurface kind)
    {
        kind = RingSurface.Gap;
        bool inside = false;
        for (int s = 0; s < _spans.Count; s++)
        {
            var span = _spans[s];
            float rel = LevelGeometry.WrapSigned(yaw - span.Start);
            if (rel < 0) rel += 360f;
            if (MathF.Abs(rel) <= EdgeMargin || MathF.Abs(rel - span.Sweep) <= EdgeMargin || rel >= 360f - EdgeMargin) return false;
            if (rel >= span.Sweep) continue;
            if (inside) return false;
            inside = true;
            kind = span.Kind;
        }
        return true;
    }
}
