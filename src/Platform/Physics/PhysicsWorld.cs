using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// The physics simulation (Jitter2): keeps bodies and colliders of live objects in the world, steps it,
/// and reports contact begin and end to the behaviours of both objects.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    public PhysicsWorld(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Nearest hit along a ray; maxDistance = float.PositiveInfinity for unlimited.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultMask)
    {
        hit = default;
        return false;
    }

    /// <summary>Advance the simulation one fixed step and deliver contact begin/end callbacks.</summary>
    public void PhysicsStep(Runtime runtime, float dt) { }

    public void ObjectDestroyed(SceneObject obj) { }
}
