using System.Numerics;
using Jitter2.Dynamics;
using Spindle.Platform.Engine;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Spindle.Platform.Physics;

/// <summary>
/// A body in the simulation: the object of a <see cref="RigidBody"/> with its colliders (compound), or one object's
/// colliders that have no body above them (static, following the object's world placement).
/// </summary>
internal sealed class BodyEntry : IBodyBackend
{
    public BodyEntry(SceneObject owner, RigidBody? rigid)
    {
        Owner = owner;
        Rigid = rigid;
    }

    public SceneObject Owner { get; }
    /// <summary>The component for dynamic/kinematic bodies; null for static colliders.</summary>
    public RigidBody? Rigid { get; }
    public List<ColliderEntry> Colliders { get; } = new();
    public PlacementTracker Tracker { get; } = new();
    public bool Removed { get; set; }

    /// <summary>The Jitter body; null while the body is out of the world (inactive object).</summary>
    public JRigidBody? J { get; set; }

    /// <summary>World placement last given to (or read from) the Jitter body.</summary>
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>A static body's placement not yet given to Jitter (it is far from every dynamic body).</summary>
    public bool Deferred;
    public Vector3 PendingPosition;
    public Quaternion PendingRotation = Quaternion.Identity;

    /// <summary>A sphere around the body's shapes, in the body's frame.</summary>
    public Vector3 LocalCenter;
    public float LocalRadius;

    /// <summary>That sphere's centre in the world, at the placement the simulation has and at the pending one.</summary>
    public Vector3 CenterNow, CenterPending;

    public void UpdateCenters()
    {
        CenterNow = Position + Vector3.Transform(LocalCenter, Rotation);
        CenterPending = PendingPosition + Vector3.Transform(LocalCenter, PendingRotation);
    }

    public void ComputeSphere()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var c in Colliders)
        {
            if (c.Shape is null) continue;
            any = true;
            min = Vector3.Min(min, c.LocalCenter - new Vector3(c.LocalRadius));
            max = Vector3.Max(max, c.LocalCenter + new Vector3(c.LocalRadius));
        }
        LocalCenter = any ? (min + max) / 2 : Vector3.Zero;
        LocalRadius = any ? (max - min).Length() / 2 : 0;
    }

    // Settings of the component as last applied to the Jitter body.
    public bool AppliedKinematic;
    public bool AppliedGravity;
    public float AppliedMass = float.NaN;
    public MotionAxes AppliedAxes;
    public bool MassDirty;

    public bool IsDynamic => J is not null && Rigid is not null && !AppliedKinematic;

    public Vector3 GetVelocity() => IsDynamic ? J!.Velocity : Rigid!.StoredVelocity;

    public void SetVelocity(Vector3 v)
    {
        if (IsDynamic) J!.Velocity = v;
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (IsDynamic) J!.ApplyImpulse(impulse);
        else if (Rigid is { IsKinematic: false } rb) rb.StoredVelocity += impulse / rb.EffectiveMass;
    }
}
