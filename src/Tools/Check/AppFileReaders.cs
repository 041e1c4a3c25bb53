namespace Spindle.Tools.Check;

/// <summary>
/// The app's readers of the files only the app reads, with their packaged names: the checker is handed them, so it
/// finds in the level file and the build settings what a run would find there.
/// </summary>
/// <param name="LevelFileErrors">the error lines of reading a level file's text, each maybe led by "LEVEL_FILE_NAME: "</param>
/// <param name="BuildSettingsProblems">the problems (place, problem) of reading a build settings file's text</param>
/// <param name="LevelRulesIn">whether a build settings file's text sends the level-end advert through the level rules</param>
public sealed record AppFileReaders(
    string LevelFileName,
    Func<string, IEnumerable<string>> LevelFileErrors,
    string BuildSettingsFileName,
    Func<string, IEnumerable<(string Place, string Problem)>> BuildSettingsProblems,
    Func<string, bool> LevelRulesIn);
