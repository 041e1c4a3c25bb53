using Spindle.App.Levels;
using Spindle.Tools.Check;

namespace Spindle.App;

/// <summary>The app's readers of the level file and the build settings, as `spindle check` and the start-up self-check use them.</summary>
public static class AppFiles
{
    public static readonly AppFileReaders Readers = new(
        LevelFile.FileName,
        text => LevelFile.Parse(text).Errors,
        BuildSettings.FileName,
        text => BuildSettings.ReadText(text, new Dictionary<string, string>(BuildSettings.Defaults, StringComparer.Ordinal)),
        BuildSettings.LevelRulesIn);
}
