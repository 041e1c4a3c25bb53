using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;
using Spindle.Platform.Tweening;

namespace Spindle.Platform.Host;

/// <summary>The systems every runtime of the game has: the physics world and the tween system.</summary>
public static class CoreSystems
{
    /// <summary>Adds a <see cref="PhysicsWorld"/> and a <see cref="TweenSystem"/> unless the runtime has them.
    /// Call it before the first scene loads, so the physics world hears of every collider.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.GetSystem<PhysicsWorld>() is null) runtime.AddSystem(new PhysicsWorld(runtime));
        if (runtime.GetSystem<TweenSystem>() is null) runtime.AddSystem(new TweenSystem(runtime));
    }

    /// <summary>A runtime with the core systems, for code that steps a runtime itself (tests, benchmarks).</summary>
    public static Runtime NewRuntime(PlatformServices services, IInputSource? input = null)
    {
        var runtime = new Runtime(services, input);
        Install(runtime);
        return runtime;
    }
}
