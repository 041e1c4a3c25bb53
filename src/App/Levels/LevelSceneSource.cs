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
        var text = ReadFile(DefaultPath, out var problem);
        if (problem is not null) Report(problem);
        var result = LevelFile.Parse(text);
        foreach (var error in result.Errors) Report(error);
        Register(scenes, result.Levels);
    }

    /// <summary>The level file's text (null when it is missing or cannot be read, with the problem).</summary>
    public static string? ReadFile(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            var text = TextFiles.DecodeUtf8(TextFiles.ReadBounded(path, LevelFile.MaxFileBytes), out var badByte);
            if (badByte >= 0) problem = $"{LevelFile.FileName}: {path} is not UTF-8 text (byte {badByte}); read with replacement characters";
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{LevelFile.FileName}: cannot read {path}: {e.Message}";
            return null;
        }
    }

    public static void Register(SceneRegistry scenes, IEnumerable<LevelDefinition> levels)
    {
        foreach (var level in levels)
            scenes.Register(level.SceneName, rt => LevelSceneBuilder.Build(rt, level));
    }

    private static void Report(string line)
    {
        if (PlatformServices.IsInstalled) PlatformServices.Current.Log.Error(line);
        else Console.Error.WriteLine("spindle: " + line);
    }
}
