using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

// Bringing the simulation up to date with the scene: new components, hidden or destroyed objects, moved nodes and
// changed body settings.
public sealed partial class PhysicsWorld
{
    /// <summary>Push every change of the scene into the simulation now.</summary>
    public void SyncPlacements() => Sync(full: true);

    /// <summary>Brings the simulation up to date.</summary>
    /// <remarks>
    /// Unless <paramref name="full"/>, a static body that moved is only pushed
    /// when its old or new placement is near a dynamic body (a ray cast pushes those its hit may reach); the others keep
    /// their new placement pending, since nothing can touch or see them at either placement. Turning a tower of
    /// hundreds of pieces then costs the simulation only the few pieces around the ball. The static bodies are
    /// only looked at when a node above one of them, or one of their colliders, changed since the last look
    /// (<see cref="Runtime.StaticPlacementsTouched"/>); otherwise only the pending ones are checked against the
    /// dynamic bodies' reach.
    /// </remarks>
    private void Sync(bool full)
    {
        if (_disposed) return;
        if (!_scanned)
        {
            _scanned = true;
            FullScan();
        }
        ProcessPending();
        for (int i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i];
            if (!body.Removed) SyncBody(body, full);
        }
        CollectMotionRegions();
        if (full || _lookAgain || Runtime.StaticPlacementsTouched)
        {
            Runtime.StaticPlacementsTouched = false;
            _lookAgain = false;
            _deferred.Clear();
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                if (body.Removed || body.Rigid is not null) continue;
                SyncBody(body, full);
                if (body.Deferred && !body.Removed) _deferred.Add(body);
            }
        }
        else
        {
            for (int i = 0; i < _deferred.Count; i++)
            {
                var body = _deferred[i];
                if (!body.Deferred || body.Removed || body.J is null || !NearMotion(body)) continue;
                body.Deferred = false;
                MoveTo(body, body.PendingPosition, body.PendingRotation);
                body.UpdateCenters();
                Rest(body.J);
            }
        }
        CompactBodies();
    }

    /// <summary>Static bodies whose new placement is pending (as of the last look at every static body).</summary>
    private readonly List<BodyEntry> _deferred = new();
    /// <summary>Every static body must be looked at in the next sync (bodies joined or left).</summary>
    private bool _lookAgain = true;

    private void SyncBody(BodyEntry body, bool full)
    {
        var owner = body.Owner;
        if (owner.IsDestroyed)
        {
            RemoveBody(body);
            return;
        }
        if (!owner.IsShown)
        {
            if (body.J is not null) TakeOut(body);
            return;
        }
        if (body.J is null)
        {
            PutIn(body);
            return;
        }
        if (body.Rigid is null) SyncStatic(body, full);
        else SyncMoving(body);
    }

    private void SyncStatic(BodyEntry body, bool full)
    {
        var node = body.Owner.Node;
        bool reshaped = false;
        bool placed = false;
        if (body.Tracker.Changed(node))
        {
            placed = true;
            Placement.World(node, out var p, out var r, out var s);
            body.Tracker.Capture(node);
            body.PendingPosition = p;
            body.PendingRotation = r;
            body.Deferred = p != body.Position || r != body.Rotation;
            if (s != body.Scale)
            {
                body.Scale = s;
                reshaped = true;
            }
        }
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape is null || c.GeometryReplaced)
            {
                if (c.Shape is not null) RemoveShape(body, c);
                AddShape(body, c, Vector3.Zero, Quaternion.Identity, body.Scale);
                reshaped |= c.Shape is not null;
            }
            else if (c.Update(Vector3.Zero, Quaternion.Identity, body.Scale))
            {
                Refresh(c);
                reshaped = true;
            }
        }
        if (reshaped) body.ComputeSphere();
        if (placed || reshaped) body.UpdateCenters();
        if (body.Deferred && (full || reshaped || NearMotion(body)))
        {
            body.Deferred = false;
            MoveTo(body, body.PendingPosition, body.PendingRotation);
            body.UpdateCenters();
            Rest(body.J!);
        }
    }

    private readonly List<(Vector3 Min, Vector3 Max)> _motionRegions = new();

    /// <summary>Where dynamic bodies may touch something during the coming step: their bounds, widened by their motion.</summary>
    private void CollectMotionRegions()
    {
        _motionRegions.Clear();
        foreach (var body in _moving)
        {
            if (body.Removed || !body.IsDynamic) continue;
            var shapes = body.J!.Shapes;
            if (shapes.Count == 0) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < shapes.Count; i++)
            {
                var box = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            Vector3 v = body.J.Velocity;
            float margin = MotionMargin + 2 * v.Length() * Time.FixedStep;
            _motionRegions.Add((min - new Vector3(margin), max + new Vector3(margin)));
        }
    }

    /// <summary>Extra reach around a dynamic body within which static placements are kept exact.</summary>
    private const float MotionMargin = 0.5f;

    private bool NearMotion(BodyEntry body)
    {
        if (_motionRegions.Count == 0) return false;
        var now = body.CenterNow;
        var next = body.CenterPending;
        float r = body.LocalRadius;
        foreach (var (min, max) in _motionRegions)
            if (SphereTouchesBox(now, r, min, max) || SphereTouchesBox(next, r, min, max)) return true;
        return false;
    }

    private readonly List<(float Entry, BodyEntry Body)> _rayCandidates = new();

    /// <summary>
    /// Deferred static bodies that the ray may hit at their new placement, nearest entry first. The ray cast leaves
    /// deferred bodies out (their placement in the simulation is old) and pushes these in as far as its hit reaches.
    /// </summary>
    private void CollectRayCandidates(Vector3 origin, Vector3 direction, float length, int layerMask)
    {
        _rayCandidates.Clear();
        for (int i = 0; i < _deferred.Count; i++)
        {
            var body = _deferred[i];
            if (!body.Deferred || body.Removed || body.J is null) continue;
            int layer = body.Owner.Layer;
            if (layer is < 0 or >= 32 || (layerMask & (1 << layer)) == 0) continue;
            if (RayEntry(body.CenterPending, body.LocalRadius + 0.01f, origin, direction, length) is { } entry)
                _rayCandidates.Add((entry, body));
        }
        if (_rayCandidates.Count > 1) _rayCandidates.Sort(NearestEntry);
    }

    private static readonly Comparison<(float Entry, BodyEntry Body)> NearestEntry = (a, b) => a.Entry.CompareTo(b.Entry);

    /// <summary>Distance along the ray at which it enters the sphere, or null when it misses it within its length.</summary>
    private static float? RayEntry(Vector3 c, float r, Vector3 origin, Vector3 direction, float length)
    {
        float t = Math.Clamp(Vector3.Dot(c - origin, direction), 0, length);
        float d2 = Vector3.DistanceSquared(c, origin + direction * t);
        if (d2 > r * r) return null;
        return MathF.Max(0, t - MathF.Sqrt(r * r - d2));
    }

    /// <summary>Pushes the candidates whose sphere the ray enters within <paramref name="reach"/>; false when there were none.</summary>
    private bool PushRayCandidates(float reach)
    {
        bool any = false;
        while (_rayCandidates.Count > 0)
        {
            var (entry, body) = _rayCandidates[0];
            if (entry > reach) break;
            _rayCandidates.RemoveAt(0);
            if (!body.Deferred || body.J is null) continue;
            body.Deferred = false;
            MoveTo(body, body.PendingPosition, body.PendingRotation);
            body.UpdateCenters();
            Rest(body.J);
            any = true;
        }
        return any;
    }

    private static bool SphereTouchesBox(Vector3 c, float r, Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(c, min, max);
        return Vector3.DistanceSquared(c, closest) <= r * r;
    }

    private void SyncMoving(BodyEntry body)
    {
        ApplySettings(body);
        var node = body.Owner.Node;
        Placement.World(node, out var p, out var r, out var s);
        MoveTo(body, p, r);
        body.Scale = s;
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var obj = c.Collider.Object;
            if (obj.IsDestroyed)
            {
                RemoveCollider(c);
                i--;
                continue;
            }
            if (obj != body.Owner && !obj.IsShown)
            {
                if (c.Shape is not null) RemoveShape(body, c);
                continue;
            }
            Relative(body, c, out var rp, out var rr, out var cs);
            if (c.Shape is null || c.GeometryReplaced)
            {
                if (c.Shape is not null) RemoveShape(body, c);
                AddShape(body, c, rp, rr, cs);
            }
            else if (c.Update(rp, rr, cs))
            {
                Refresh(c);
                body.MassDirty = true;
            }
        }
        if (body.MassDirty) ApplyMass(body);
    }

    /// <summary>Teleports the Jitter body when the node's world placement differs from the last one it had.</summary>
    private static void MoveTo(BodyEntry body, Vector3 p, Quaternion r)
    {
        var j = body.J!;
        if (p != body.Position)
        {
            j.Position = p;
            body.Position = p;
        }
        if (r != body.Rotation)
        {
            j.Orientation = r;
            body.Rotation = r;
        }
    }

    /// <summary>Placement of a collider relative to its body, and the collider's world scale.</summary>
    private static void Relative(BodyEntry body, ColliderEntry c, out Vector3 relPos, out Quaternion relRot, out Vector3 scale)
    {
        if (c.Collider.Object == body.Owner)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
            scale = body.Scale;
            return;
        }
        Placement.World(c.Collider.Node, out var cp, out var cr, out scale);
        var inv = Quaternion.Conjugate(body.Rotation);
        relPos = Vector3.Transform(cp - body.Position, inv);
        relRot = Quaternion.Normalize(inv * cr);
    }
}
