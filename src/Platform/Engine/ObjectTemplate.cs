namespace Spindle.Platform.Engine;

/// <summary>A template: builds a fresh object tree (with its components and authored values) when copied.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<Runtime, SceneObject> _build;

    public ObjectTemplate(string name, Func<Runtime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree; the runtime calls this inside a build batch so OnCreated runs after authoring.</summary>
    internal SceneObject Build(Runtime runtime) => _build(runtime);
}
