using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spindle.Platform.Physics;

// Jitter bodies and shapes: making and removing them, applying a body's settings, and writing simulated
// placements back to the scene.
public sealed partial class PhysicsWorld
{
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
        if (rb.Falls != body.AppliedGravity)
        {
            body.AppliedGravity = rb.Falls;
            j.AffectedByGravity = rb.Falls;
        }
        var axes = AxesOf(rb);
        if (axes != body.AppliedAxes)
        {
            body.AppliedAxes = axes;
            j.AllowedMotion = axes;
        }
        if (!rb.Mass.Equals(body.AppliedMass)) body.MassDirty = true;
    }

    private void ApplyMass(BodyEntry body)
    {
        body.MassDirty = false;
        var rb = body.Rigid!;
        var j = body.J!;
        float mass = rb.EffectiveMass;
        bool valid = mass == rb.Mass;
        if (!valid && !rb.Mass.Equals(body.AppliedMass))
            Runtime.Services.Log.Error($"physics: rigid body on \"{PathOf(body.Owner)}\" has mass {rb.Mass}; it moves with mass 1");
        body.AppliedMass = rb.Mass;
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
        JitterRoom.Reserve(j, moving: body.Rigid is not null);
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
            body.AppliedGravity = rb.Falls;
            j.AffectedByGravity = rb.Falls;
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
            if (obj.IsDestroyed || (obj != body.Owner && !obj.IsShown)) continue;
            Relative(body, c, out var rp, out var rr, out var cs);
            AddShape(body, c, rp, rr, cs);
        }
        body.Deferred = false;
        body.ComputeSphere();
        body.PendingPosition = p;
        body.PendingRotation = r;
        body.UpdateCenters();
        if (rb is null) Rest(j);
        if (rb is not null)
        {
            ApplyMass(body);
            if (!rb.IsKinematic) j.Velocity = rb.StoredVelocity;
            rb.Backend = body;
        }
    }

    /// <summary>
    /// Puts a static body to sleep: Jitter keeps a new or moved body awake, and with deactivation off (the ball must
    /// never sleep) an awake static body would stay in every step's bookkeeping. Asleep, it still collides with the
    /// awake bodies that touch it.
    /// </summary>
    private void Rest(Jitter2.Dynamics.RigidBody j) => _world!.ForceSleepIsland(j.Island);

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
            if (!body.Rigid!.LocksTurning)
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
