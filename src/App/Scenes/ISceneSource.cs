using Spindle.Platform.Engine;

namespace Spindle.App.Scenes;

/// <summary>
/// A set of scenes the app offers. Every non-abstract implementation in this assembly with a public
/// parameterless constructor is found at start and asked to register its scenes.
/// </summary>
public interface ISceneSource
{
    void Register(SceneRegistry scenes);
}
