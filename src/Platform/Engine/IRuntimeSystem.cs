namespace Spindle.Platform.Engine;

/// <summary>A subsystem driven by the frame loop (physics, UI input, particles, ad overlays).</summary>
public interface IRuntimeSystem
{
    /// <summary>Called once per fixed physics step after the OnPhysicsStep callbacks.</summary>
    void PhysicsStep(Runtime runtime, float dt) { }
    /// <summary>Called once per frame before the behaviours' OnFrame.</summary>
    void BeforeFrame(Runtime runtime, float dt) { }
    /// <summary>Called once per frame after the behaviours' OnAfterFrame.</summary>
    void AfterFrame(Runtime runtime, float dt) { }
    /// <summary>A component was attached to an object (inside a build batch the object may not be placed yet).</summary>
    void ComponentAdded(Component component) { }
    /// <summary>An object (and its components) left the world.</summary>
    void ObjectDestroyed(SceneObject obj) { }
    /// <summary>A scene finished loading.</summary>
    void SceneLoaded(Runtime runtime, string sceneName) { }
}
