namespace Spindle.Platform.Engine;

/// <summary>Something attached to a scene object: data (colliders, renderers, texts) or a behaviour.</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object
    {
        get => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => _object = value;
    }

    public bool IsAttached => _object is not null;
    public SceneNode Node => Object.Node;
    public Runtime Runtime => Object.Runtime;
}
