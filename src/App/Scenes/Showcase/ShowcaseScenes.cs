using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Showcase;

/// <summary>Registers the "Showcase" scene: a lit, turning tower, a bouncing textured ball, texts and buttons.</summary>
public sealed class ShowcaseScenes : ISceneSource
{
    public const string SceneName = "Showcase";

    public void Register(SceneRegistry scenes) => scenes.Register(SceneName, ShowcaseBuilder.Build);
}
