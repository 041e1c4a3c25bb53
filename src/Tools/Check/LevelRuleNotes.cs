using Spindle.Platform.Services;

namespace Spindle.Tools.Check;

/// <summary>
/// Notes, not problems: for each "advertparam_levelend_it_…" key of a global configuration, whether it takes effect
/// with the build settings checked along (else the packaged ones): only a build whose "levelend_advert" is
/// "level_rules" asks the SDK's level rules about the level-end advert.
/// </summary>
public static class LevelRuleNotes
{
    public const string KeyPrefix = "advertparam_levelend_it_";
    public const string SettingKey = "levelend_advert";
    public static readonly string[] RuleSuffixes = ["lowerlevel", "levelinterval", "levelcoolingtime"];

    public static List<CheckFinding> For(IReadOnlyList<(string File, CheckKind Kind)> files, string assetsRoot, AppFileReaders app)
    {
        var notes = new List<CheckFinding>();
        var configs = files.Where(f => f.Kind == CheckKind.GlobalConfig).ToList();
        if (configs.Count == 0) return notes;
        var (rules, settings) = Route(files, assetsRoot, app);
        foreach (var (file, _) in configs)
        {
            if (Read(file) is not { } text || Qorv.QORVJson.TryParseObject(text, out _, out _) is not { } root) continue;
            foreach (var (key, _) in root)
            {
                if (!key.StartsWith(KeyPrefix, StringComparison.Ordinal)) continue;
                string note = !RuleSuffixes.Contains(key[KeyPrefix.Length..])
                    ? $"no effect: the level rules read only {string.Join(", ", RuleSuffixes.Select(s => KeyPrefix + s))}"
                    : rules
                        ? $"takes effect: {SettingKey} is \"level_rules\" in {settings}"
                        : $"no effect in this build: {SettingKey} is \"direct\" in {settings} (\"level_rules\" applies the level rules)";
                notes.Add(new CheckFinding(file, key, note));
            }
        }
        return notes;
    }

    /// <summary>The route of the build settings checked along (the last one), else of the packaged file, else the built-in default.</summary>
    private static (bool Rules, string Where) Route(IReadOnlyList<(string File, CheckKind Kind)> files, string assetsRoot, AppFileReaders app)
    {
        var given = files.LastOrDefault(f => f.Kind == CheckKind.BuildSettings).File;
        var path = given ?? Path.Combine(assetsRoot, app.BuildSettingsFileName);
        return Read(path) is { } text ? (app.LevelRulesIn(text), path) : (false, "the built-in build settings");
    }

    private static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var text = TextFiles.DecodeUtf8(TextFiles.ReadBounded(path, ConfigCheck.MaxFileBytes), out var badByte);
            return badByte >= 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
