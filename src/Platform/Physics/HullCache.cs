using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindle.Platform.Physics;

/// <summary>
/// Convex hulls already built, by their exact points: the pieces of a tower share a handful of shapes, and building
/// a hull (its mass and inertia come from a tessellation) costs far more than looking one up. A hull is only ever the
/// inner shape of a collider's <see cref="TransformedShape"/>, which reads it and never changes it, so every collider of
/// the same points shares one.
/// </summary>
internal static class HullCache
{
    private const int MaxEntries = 512;
    private static readonly Dictionary<PointsKey, PointCloudShape> Hulls = new();
    private static readonly Lock Gate = new();

    /// <summary>A hull of exactly these points: the known one, or a new one (remembered).</summary>
    public static PointCloudShape Get(JVector[] vertices)
    {
        var key = new PointsKey(vertices);
        lock (Gate)
        {
            if (Hulls.TryGetValue(key, out var known)) return known;
        }
        var hull = new PointCloudShape(vertices);
        lock (Gate)
        {
            if (Hulls.Count >= MaxEntries) Hulls.Clear();
            Hulls.TryAdd(key, hull);
        }
        return hull;
    }

    /// <summary>Points compared bit for bit (so -0 and 0 differ, as they may in a hull's arithmetic).</summary>
    private readonly struct PointsKey : IEquatable<PointsKey>
    {
        private readonly JVector[] _points;
        private readonly int _hash;

        public PointsKey(JVector[] points)
        {
            _points = points;
            var h = new HashCode();
            h.AddBytes(MemoryMarshal.AsBytes(points.AsSpan()));
            _hash = h.ToHashCode();
        }

        public bool Equals(PointsKey other) =>
            MemoryMarshal.AsBytes(_points.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other._points.AsSpan()));

        public override bool Equals(object? obj) => obj is PointsKey k && Equals(k);
        public override int GetHashCode() => _hash;
    }
}
