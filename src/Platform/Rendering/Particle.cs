using System.Numerics;

namespace Spindle.Platform.Rendering;

/// <summary>One shard of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 SpinAxis;
    public float SpinSpeed;
    public float Angle;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>Shape relative to Size.</summary>
    public Vector3 Scale;
    public float Gravity;
    public Color4 Color;
    public Material? Material;

    /// <summary>1 when emitted, falling to 0 at the end of its life.</summary>
    public readonly float Fade => Lifetime <= 0 ? 0 : Math.Clamp(1f - Age / Lifetime, 0f, 1f);

    public readonly Quaternion Rotation => Quaternion.CreateFromAxisAngle(SpinAxis, Angle);
}
