using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// A collision shape in the object's local space. A collider belongs to the rigid body on its own object or on the
/// nearest ancestor that has one; without such a body it is static and follows its object's world placement.
/// Trigger colliders report contacts but do not push.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    /// <summary>World-space axis-aligned bounds of the collider at its current placement.</summary>
    public abstract Bounds Bounds { get; }
}
