namespace Spindle.Platform.Engine;

/// <summary>
/// A subsystem driven by the frame loop (physics, tweens, UI input, particles, ad overlays). Every phase visits the
/// systems by <see cref="Order"/>: stage, then place in it; no two systems of a runtime share one.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Stage and place among the systems in every phase; read once, when added.</summary>
    SystemOrder Order { get; }
    /// <summary>Called once per fixed physics step after the OnPhysicsStep callbacks.</summary>
    void PhysicsStep(Runtime runtime, float dt) { }
    /// <summary>Called once per frame before the behaviours' OnFrame.</summary>
    void BeforeFrame(Runtime runtime, float dt) { }
    /// <summary>Called once per frame right after the behaviours' OnFrame, before waiting routines and delayed calls.</summary>
    void Animate(Runtime runtime, float dt) { }
    /// <summary>Called once per frame after the behaviours' OnAfterFrame.</summary>
    void AfterFrame(Runtime runtime, float dt) { }
    /// <summary>Called once the frame is over, before a pending scene load: drop what the frame finished with.</summary>
    void FrameEnded(Runtime runtime) { }
    /// <summary>A component was attached to an object (inside a build batch the object may not be placed yet).</summary>
    void ComponentAdded(Component component) { }
    /// <summary>An object (and its components) left the world.</summary>
    void ObjectDestroyed(SceneObject obj) { }
    /// <summary>A scene finished loading.</summary>
    void SceneLoaded(Runtime runtime, string sceneName) { }
}
