using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

public static class PhysicsRuntime
{
    /// <summary>The runtime's physics world, registered by the host.</summary>
    /// <exception cref="InvalidOperationException">The runtime has none.</exception>
    public static PhysicsWorld Physics(this Runtime runtime) =>
        runtime.GetSystem<PhysicsWorld>() ?? throw new InvalidOperationException("the runtime has no physics world (the host registers one)");
}
