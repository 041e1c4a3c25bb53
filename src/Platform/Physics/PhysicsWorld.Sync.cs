using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

// Bringing the simulation up to date with the scene: new components, hidden or destroyed objects, moved nodes and
// changed body settings; and writing simulated positions back.
public sealed partial class PhysicsWorld
{
    /// <summary>Push every change of the scene into the simulation now (done before each ray cast).</summary>
    public void SyncTransforms() => Sync(full: true);

    /// <summary>
    /// Brings the simulation up to date. Before a step (<paramref name="full"/> false) a static body that moved is
    /// only pushed when its old or new placement is near a dynamic body; the others keep their new placement
    /// pending until they come near one or a ray is cast. Turning a tower of hundreds of pieces then costs the
    /// simulation only the few pieces around the ball.
    /// </summary>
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
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.Removed && body.Rigid is null) SyncBody(body, full);
        }
        CompactBodies();
    }

    private void SyncBody(BodyEntry body, bool full)
    {
        var owner = body.Owner;
        if (owner.IsDestroyed)
        {
            RemoveBody(body);
            return;
        }
        if (!owner.ActiveInHierarchy)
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
        if (body.Tracker.Changed(node))
        {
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
        if (body.Deferred && (full || reshaped || NearMotion(body)))
        {
            body.Deferred = false;
            MoveTo(body, body.PendingPosition, body.PendingRotation);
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
        var now = body.Position + Vector3.Transform(body.LocalCenter, body.Rotation);
        var next = body.PendingPosition + Vector3.Transform(body.LocalCenter, body.PendingRotation);
        float r = body.LocalRadius;
        foreach (var (min, max) in _motionRegions)
            if (SphereTouchesBox(now, r, min, max) || SphereTouchesBox(next, r, min, max)) return true;
        return false;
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
            if (obj != body.Owner && !obj.ActiveInHierarchy)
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

    private void ApplySettings(BodyEntry body)
    {
        var rb = body.Rigid!;
        var j = body.J!;
        if (rb.IsKinematic != body.AppliedKinematic)
        {
            body.AppliedKinematic = rb.IsKinematic;
            if (rb.IsKinematic)
            {
                j.MotionType = MotionType.Kinematic;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                rb.StoredVelocity = Vector3.Zero;
            }
            else
            {
                j.MotionType = MotionType.Dynamic;
                j.AngularVelocity = JVector.Zero;
                j.Velocity = rb.StoredVelocity;
                body.MassDirty = true;
            }
        }
        if (rb.UseGravity != body.AppliedGravity)
        {
            body.AppliedGravity = rb.UseGravity;
            j.AffectedByGravity = rb.UseGravity;
        }
        var axes = AxesOf(rb);
        if (axes != body.AppliedAxes)
        {
            body.AppliedAxes = axes;
            j.AllowedMotion = axes;
        }
        if (rb.Mass != body.AppliedMass) body.MassDirty = true;
    }

    private void ApplyMass(BodyEntry body)
    {
        body.MassDirty = false;
        var rb = body.Rigid!;
        var j = body.J!;
        body.AppliedMass = rb.Mass;
        float mass = rb.Mass > 0 && float.IsFinite(rb.Mass) ? rb.Mass : 1f;
        if (j.Shapes.Count > 0)
        {
            try
            {
                j.SetMassInertia(mass);
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // Flat or degenerate shapes: rotation is rarely simulated here, a unit inertia serves.
            }
        }
        var inertia = JSymmetricMatrix.Identity;
        j.SetMassInertia(inertia, mass);
    }

    /// <summary>Creates the Jitter body of an active object, with its placement, settings and shapes.</summary>
    private void PutIn(BodyEntry body)
    {
        var node = body.Owner.Node;
        Placement.World(node, out var p, out var r, out var s);
        body.Tracker.Capture(node);
        var j = JitterWorld.CreateRigidBody();
        j.Tag = body;
        body.J = j;
        j.Friction = 0;
        j.Restitution = 0;
        j.Damping = (0, 0);
        var rb = body.Rigid;
        if (rb is null)
        {
            j.MotionType = MotionType.Static;
        }
        else
        {
            body.AppliedKinematic = rb.IsKinematic;
            j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AppliedGravity = rb.UseGravity;
            j.AffectedByGravity = rb.UseGravity;
            body.AppliedAxes = AxesOf(rb);
            j.AllowedMotion = body.AppliedAxes;
        }
        j.Position = p;
        j.Orientation = r;
        body.Position = p;
        body.Rotation = r;
        body.Scale = s;
        foreach (var c in body.Colliders)
        {
            var obj = c.Collider.Object;
            if (obj.IsDestroyed || (obj != body.Owner && !obj.ActiveInHierarchy)) continue;
            Relative(body, c, out var rp, out var rr, out var cs);
            AddShape(body, c, rp, rr, cs);
        }
        body.Deferred = false;
        body.ComputeSphere();
        if (rb is not null)
        {
            ApplyMass(body);
            if (!rb.IsKinematic) j.Velocity = rb.StoredVelocity;
            rb.Backend = body;
        }
    }

    /// <summary>Removes the Jitter body of an object that was hidden or destroyed; its contacts end silently.</summary>
    private void TakeOut(BodyEntry body)
    {
        var j = body.J!;
        if (body.Rigid is not null)
        {
            if (body.IsDynamic) body.Rigid.StoredVelocity = j.Velocity;
            body.Rigid.Backend = null;
        }
        foreach (var c in body.Colliders)
        {
            if (c.Shape is null) continue;
            _byShape.Remove(c.Shape.ShapeId);
            c.Detach();
        }
        _world!.Remove(j);
        body.J = null;
        body.Tracker.Reset();
    }

    private void AddShape(BodyEntry body, ColliderEntry c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var shape = c.Build(relPos, relRot, scale, out var error);
        if (shape is null)
        {
            if (error is not null)
                Runtime.Services.Log.Error($"physics: collider on \"{PathOf(c.Collider.Object)}\" left out: {error}");
            return;
        }
        body.J!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape[shape.ShapeId] = c;
        body.MassDirty = true;
    }

    private void RemoveShape(BodyEntry body, ColliderEntry c)
    {
        var shape = c.Shape!;
        _byShape.Remove(shape.ShapeId);
        c.Detach();
        body.J?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.MassDirty = true;
    }

    /// <summary>A shape moved within its body: refresh its bounds in the broad phase.</summary>
    private void Refresh(ColliderEntry c)
    {
        var shape = c.Shape!;
        shape.UpdateWorldBoundingBox();
        _world!.DynamicTree.Update(shape);
    }

    /// <summary>Dynamic bodies write their simulated placement to their objects.</summary>
    private void WriteBack()
    {
        foreach (var body in _moving)
        {
            if (body.Removed || !body.IsDynamic) continue;
            var j = body.J!;
            var node = body.Owner.Node;
            Vector3 p = j.Position;
            bool moved = false;
            if (p != body.Position)
            {
                node.Position = p;
                moved = true;
            }
            if (!body.Rigid!.FreezeRotation)
            {
                Quaternion r = j.Orientation;
                if (r != body.Rotation)
                {
                    node.Rotation = r;
                    moved = true;
                }
            }
            if (moved)
            {
                // Remember the placement as the node reports it, so only game code moving the node teleports the body.
                Placement.World(node, out body.Position, out body.Rotation, out body.Scale);
            }
        }
    }
}
