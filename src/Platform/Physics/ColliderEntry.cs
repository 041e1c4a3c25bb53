using System.Collections.ObjectModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindle.Platform.Physics;

/// <summary>
/// A collider in the simulation: one Jitter shape (the collider's unit geometry under a transform that carries the
/// collider's size, scale, centre and its placement relative to the body).
/// </summary>
internal sealed class ColliderEntry
{
    private const float MinScale = 1e-5f;

    public ColliderEntry(int id, Collider collider)
    {
        Id = id;
        Collider = collider;
    }

    /// <summary>Registration number: orders contact callbacks deterministically.</summary>
    public int Id { get; }
    public Collider Collider { get; }
    public BodyEntry Body { get; set; } = null!;
    public bool Removed { get; set; }

    /// <summary>The shape on the Jitter body; null while the collider is out of the world.</summary>
    public TransformedShape? Shape { get; private set; }
    public bool InWorld => Shape is not null;

    // Values the current shape was built from.
    private IReadOnlyList<Vector3>? _bakedPoints;
    private Vector3 _relPos, _scale;
    private Quaternion _relRot;
    private Vector3 _center;
    private float _radius;
    private Vector3 _size;

    /// <summary>The hull points that failed to make a shape (logged once; retried when they change).</summary>
    private IReadOnlyList<Vector3>? _failedPoints;
    private bool _failed;

    /// <summary>Builds the shape for the collider's current geometry; null (with a reason) when it cannot be built.</summary>
    public TransformedShape? Build(Vector3 relPos, Quaternion relRot, Vector3 worldScale, out string? error)
    {
        error = null;
        RigidBodyShape inner;
        switch (Collider)
        {
            case SphereCollider:
                inner = new SphereShape(1f);
                break;
            case BoxCollider:
                inner = new BoxShape(1f);
                break;
            case ConvexCollider convex:
            {
                var points = convex.Points;
                if (_failed && ReferenceEquals(points, _failedPoints)) return null;
                inner = MakeHull(points, out error)!;
                if (inner is null)
                {
                    _failed = true;
                    _failedPoints = points;
                    return null;
                }
                _bakedPoints = points;
                _failed = false;
                break;
            }
            default:
                error = $"unsupported collider type {Collider.GetType().Name}";
                return null;
        }
        Capture(relPos, relRot, worldScale);
        Transform(out var translation, out var linear);
        ComputeSphere(linear, translation);
        Shape = new TransformedShape(inner, translation, linear);
        return Shape;
    }

    /// <summary>The shape left the world (its body or the collider was taken out).</summary>
    public void Detach() => Shape = null;

    /// <summary>True when the convex hull points were replaced and the shape must be rebuilt.</summary>
    public bool GeometryReplaced => Collider is ConvexCollider c && !ReferenceEquals(c.Points, _bakedPoints);

    /// <summary>Moves the shape within its body when the collider's size, centre, scale or relative placement changed.</summary>
    public bool Update(Vector3 relPos, Quaternion relRot, Vector3 worldScale)
    {
        if (Shape is null) return false;
        if (relPos == _relPos && relRot == _relRot && worldScale == _scale && SameParameters()) return false;
        Capture(relPos, relRot, worldScale);
        Transform(out var translation, out var linear);
        ComputeSphere(linear, translation);
        Shape.Translation = translation;
        Shape.Transformation = linear;
        return true;
    }

    private bool SameParameters() => Collider switch
    {
        SphereCollider s => s.Radius == _radius && s.Center == _center,
        BoxCollider b => b.Size == _size && b.Center == _center,
        _ => Collider.Center == _center,
    };

    private void Capture(Vector3 relPos, Quaternion relRot, Vector3 worldScale)
    {
        _relPos = relPos;
        _relRot = relRot;
        _scale = worldScale;
        _center = Collider.Center;
        _radius = (Collider as SphereCollider)?.Radius ?? 0;
        _size = (Collider as BoxCollider)?.Size ?? default;
    }

    private void Transform(out JVector translation, out JMatrix linear)
    {
        Vector3 s = Collider switch
        {
            SphereCollider => new Vector3(MathF.Abs(_radius) * SphereCollider.MaxAbs(_scale)),
            BoxCollider => Vector3.Abs(_size * _scale),
            _ => _scale,
        };
        s = new Vector3(Clamp(s.X), Clamp(s.Y), Clamp(s.Z));
        var rot = JMatrix.CreateFromQuaternion(_relRot);
        linear = JMatrix.Multiply(rot, JMatrix.CreateScale(s.X, s.Y, s.Z));
        translation = _relPos + Vector3.Transform(_center * _scale, _relRot);
    }

    /// <summary>A sphere around the shape in its body's frame (for deciding which static bodies need their placement now).</summary>
    public Vector3 LocalCenter { get; private set; }
    public float LocalRadius { get; private set; }

    private void ComputeSphere(JMatrix linear, JVector translation)
    {
        Vector3 t = translation;
        switch (Collider)
        {
            case SphereCollider:
                LocalCenter = t;
                LocalRadius = MathF.Abs(_radius) * SphereCollider.MaxAbs(_scale);
                return;
            case BoxCollider:
                LocalCenter = t;
                LocalRadius = (Vector3.Abs(_size * _scale) / 2).Length();
                return;
        }
        var points = _bakedPoints;
        if (points is null || points.Count == 0)
        {
            LocalCenter = t;
            LocalRadius = 0;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < points.Count; i++)
        {
            JVector p = points[i];
            Vector3 q = JVector.Transform(p, linear) + translation;
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        var c = (min + max) / 2;
        float r = 0;
        for (int i = 0; i < points.Count; i++)
        {
            JVector p = points[i];
            Vector3 q = JVector.Transform(p, linear) + translation;
            r = MathF.Max(r, Vector3.Distance(q, c));
        }
        LocalCenter = c;
        LocalRadius = r;
    }

    private static float Clamp(float v) => MathF.Abs(v) < MinScale ? MathF.CopySign(MinScale, v == 0 ? 1 : v) : v;

    /// <summary>Builds (and remembers) the hull of these points ahead of a shape that will need it; points that make no
    /// hull are left for the shape's build to report.</summary>
    public static void PrepareHull(IReadOnlyList<Vector3> points) => MakeHull(points, out _);

    /// <summary>Hulls of read-only point lists, by the list itself: scenes that share one list of points for many
    /// colliders find its hull without copying or comparing the points.</summary>
    private static readonly ConditionalWeakTable<ReadOnlyCollection<Vector3>, PointCloudShape> SharedHulls = new();

    private static PointCloudShape? MakeHull(IReadOnlyList<Vector3> points, out string? error)
    {
        error = null;
        if (points is ReadOnlyCollection<Vector3> shared)
        {
            if (SharedHulls.TryGetValue(shared, out var known)) return known;
            var hull = MakeHullOf(points, out error);
            if (hull is not null) SharedHulls.AddOrUpdate(shared, hull);
            return hull;
        }
        return MakeHullOf(points, out error);
    }

    private static PointCloudShape? MakeHullOf(IReadOnlyList<Vector3> points, out string? error)
    {
        error = null;
        if (points.Count < 4)
        {
            error = $"a convex collider needs at least 4 hull points (got {points.Count})";
            return null;
        }
        var vertices = new JVector[points.Count];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                error = $"convex collider hull point {i} is not finite ({p})";
                return null;
            }
            vertices[i] = p;
        }
        try
        {
            return HullCache.Get(vertices);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            error = $"convex collider hull points enclose no volume ({e.Message})";
            return null;
        }
    }
}
