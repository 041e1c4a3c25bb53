using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Showcase;

/// <summary>Registers the "Showcase" scene: a lit, turning tower, a bouncing textured ball, texts and buttons.</summary>
public sealed class ShowcaseScenes : ISceneSource
{
    public const string SceneName = "Showcase";
    /// <summary>The same with a 40-block tower, for frame-rate checks.</summary>
    public const string TallSceneName = "Showcase40";

    public void Register(SceneRegistry scenes)
    {
        scenes.Register(SceneName, ShowcaseBuilder.Build);
        scenes.Register(TallSceneName, ShowcaseBuilder.BuildTall);
    }
}
