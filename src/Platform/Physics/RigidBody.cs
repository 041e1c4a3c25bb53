using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>A simulated body. Kinematic bodies follow their transform and are not moved by the simulation.</summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    /// <summary>Velocity in units per second; setting it takes effect at once.</summary>
    public Vector3 Velocity
    {
        get => Backend?.GetVelocity() ?? _velocity;
        set { _velocity = value; Backend?.SetVelocity(value); }
    }
    /// <summary>Lock rotation so contacts do not spin the body.</summary>
    public bool FreezeRotation { get; set; } = true;

    public void AddImpulse(Vector3 impulse)
    {
        if (Backend is not null) Backend.AddImpulse(impulse);
        else _velocity += impulse / MathF.Max(Mass, 1e-6f);
    }

    private Vector3 _velocity;
    /// <summary>Set by the physics world once the body is in the simulation.</summary>
    internal IBodyBackend? Backend { get; set; }
}

internal interface IBodyBackend
{
    Vector3 GetVelocity();
    void SetVelocity(Vector3 v);
    void AddImpulse(Vector3 impulse);
}
