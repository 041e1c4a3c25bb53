using Spindle.Platform.Engine;

namespace Spindle.App.Scenes;

/// <summary>
/// A set of scenes the app offers. Every non-abstract implementation in this assembly with a public
/// parameterless constructor is listed in <see cref="Hosting.SceneCatalog.Sources"/> and asked at start to register its scenes.
/// </summary>
public interface ISceneSource
{
    void Register(SceneRegistry scenes);
}
