using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Levels;

/// <summary>Registers one scene per level of the packaged level file, named by its level number.</summary>
public sealed class LevelSceneSource : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        if (!PlatformServices.IsInstalled) return;
        var services = PlatformServices.Current;
        var result = LevelFile.Parse(services.Files.ReadStreamingAsset(LevelFile.FileName));
        foreach (var error in result.Errors) services.Log.Error(error);
        Register(scenes, result.Levels);
    }

    public static void Register(SceneRegistry scenes, IEnumerable<LevelDefinition> levels)
    {
        foreach (var level in levels)
            scenes.Register(level.SceneName, rt => LevelSceneBuilder.Build(rt, level));
    }
}
