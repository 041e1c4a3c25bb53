namespace Spindle.Platform.Engine;

/// <summary>A template: builds a fresh object tree (with its components and authored values) when copied.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<Runtime, SceneObject> _build;
    private Stack<SceneObject>? _spares;

    public ObjectTemplate(string name, Func<Runtime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Destroyed copies are kept and handed out again by later copies instead of building new ones. Only for
    /// templates whose copies hold no behaviours and are never changed after building except for their placement
    /// (particle bursts): a copy that gained or lost an object, or that holds a behaviour, is not kept.
    /// </summary>
    public bool Recycled
    {
        get => _spares is not null;
        init => _spares = value ? new Stack<SceneObject>(16) : null;
    }

    /// <summary>Builds the tree; the runtime calls this inside a build batch so OnCreated runs after authoring.</summary>
    internal SceneObject Build(Runtime runtime) => _build(runtime);

    internal void KeepSpare(SceneObject root) => _spares?.Push(root);

    /// <summary>A kept copy made by <paramref name="runtime"/>, or null.</summary>
    internal SceneObject? TakeSpare(Runtime runtime)
    {
        while (_spares is { Count: > 0 })
        {
            var spare = _spares.Pop();
            if (spare.Runtime == runtime) return spare;
        }
        return null;
    }
}
