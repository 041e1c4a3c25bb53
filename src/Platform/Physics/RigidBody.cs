using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the simulation (gravity, contacts, velocity, impulses) and write their
/// position back to their object; setting the object's position teleports them. Kinematic bodies follow their
/// transform and are not moved by the simulation. Colliders on the object and on descendants without a body of their
/// own belong to this body. Changes of the settings take effect before the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
    /// <summary>Gravity pulls the body (a dynamic one falls).</summary>
    public bool Falls { get; set; } = true;
    public float Mass { get; set; } = 1f;

    /// <summary>Velocity in units per second; setting it takes effect at once. A kinematic body keeps the value but is not moved by it.</summary>
    public Vector3 Velocity
    {
        get => Backend?.GetVelocity() ?? _velocity;
        set { _velocity = value; Backend?.SetVelocity(value); }
    }

    /// <summary>The body does not turn: contacts do not spin it.</summary>
    public bool LocksTurning { get; set; } = true;

    /// <summary>Keep the body on its vertical line: x and z velocity stay zero (contacts on edges cannot push it sideways).</summary>
    public bool ConstrainHorizontal { get; set; }

    /// <summary>Add an instantaneous change of momentum (velocity change = impulse / mass). Ignored by kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Backend is not null) Backend.AddImpulse(impulse);
        else if (!IsKinematic) _velocity += impulse / EffectiveMass;
    }

    /// <summary>The mass the simulation uses: <see cref="Mass"/>, or 1 when it is not a positive number.</summary>
    internal float EffectiveMass => Mass > 0 && float.IsFinite(Mass) ? Mass : 1f;

    private Vector3 _velocity;

    /// <summary>The velocity last assigned (or accumulated before the body joined the simulation).</summary>
    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }

    /// <summary>Set by the physics world once the body is in the simulation.</summary>
    internal IBodyBackend? Backend { get; set; }
}

internal interface IBodyBackend
{
    Vector3 GetVelocity();
    void SetVelocity(Vector3 v);
    void AddImpulse(Vector3 impulse);
}
