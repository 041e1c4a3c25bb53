namespace Spindle.Platform.Engine;

/// <summary>Scenes by name; a scene is a builder that creates its objects in authored order.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Runtime>> _scenes = new(StringComparer.Ordinal);

    public void Register(string name, Action<Runtime> build) => _scenes[name] = build;
    public bool Contains(string name) => _scenes.ContainsKey(name);
    public bool TryGet(string name, out Action<Runtime> build) => _scenes.TryGetValue(name, out build!);
    public IEnumerable<string> Names => _scenes.Keys;
}
