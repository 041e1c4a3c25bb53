using System.Globalization;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Levels;

/// <summary>
/// Registers one scene per level of the packaged level file (read through the packaged files), named by its level
/// number. Each broken entry is one error line in the log; the other levels still load.
/// </summary>
public sealed class LevelSceneSource(IPackagedFiles files, PlatformLog log) : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        var result = LevelFile.Parse(files.ReadStreamingAsset(LevelFile.FileName));
        foreach (var error in result.Errors) log.Error(error);
        Register(scenes, result.Levels);
    }

    public static void Register(SceneRegistry scenes, IEnumerable<LevelDefinition> levels)
    {
        foreach (var level in levels)
            scenes.Register(level.SceneName, rt => LevelSceneBuilder.Build(rt, level));
    }

    /// <summary>The highest level number among the registered scenes (level scenes are named by their number); 0 for none.</summary>
    public static int HighestLevel(SceneRegistry scenes)
    {
        int highest = 0;
        foreach (var name in scenes.Names)
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest
                && name == n.ToString(CultureInfo.InvariantCulture))
                highest = n;
        return highest;
    }
}
