using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Levels;

/// <summary>Registers one scene per level of the packaged level file, named by its level number.</summary>
public sealed class LevelSceneSource : ISceneSource
{
    public static string DefaultPath => Path.Combine(PackagedFiles.DefaultRoot, "StreamingAssets", LevelFile.FileName);

    public void Register(SceneRegistry scenes)
    {
        string? text = null;
        try
        {
            if (File.Exists(DefaultPath)) text = File.ReadAllText(DefaultPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"{LevelFile.FileName}: cannot read {DefaultPath}: {e.Message}");
        }
        var result = LevelFile.Parse(text);
        foreach (var error in result.Errors) Report(error);
        Register(scenes, result.Levels);
    }

    public static void Register(SceneRegistry scenes, IEnumerable<LevelDefinition> levels)
    {
        foreach (var level in levels)
            scenes.Register(level.SceneName, rt => LevelSceneBuilder.Build(rt, level));
    }

    // scenes are collected before the run's services exist
    private static void Report(string line) => Console.Error.WriteLine("spindle: " + line);
}
