namespace Spindle.Tools.Check;

/// <summary>What a checked file holds; known from its name or from <c>--kind</c>, never guessed from its content.</summary>
public enum CheckKind
{
    Unknown,
    GlobalConfig,
    AdConfig,
    Strings,
    Levels,
    BuildSettings,
    AdSandbox,
}

public static class CheckKinds
{
    /// <summary>The names <c>--kind</c> takes.</summary>
    public static readonly IReadOnlyDictionary<string, CheckKind> Names = new Dictionary<string, CheckKind>(StringComparer.Ordinal)
    {
        ["gbcfg"] = CheckKind.GlobalConfig,
        ["adcfg"] = CheckKind.AdConfig,
        ["strings"] = CheckKind.Strings,
        ["levels"] = CheckKind.Levels,
        ["buildsettings"] = CheckKind.BuildSettings,
        ["adsandbox"] = CheckKind.AdSandbox,
    };

    public static string NameList => string.Join(", ", Names.Keys);

    /// <summary>
    /// The kind by the file's name: "gbcfg…" or "gbconfig…" a global configuration, "adcfg…" or "adconfig…" an advert
    /// configuration, "levels….json", "buildsettings….json", "adsandbox….json", and any other ".txt" a string resource.
    /// </summary>
    public static CheckKind FromName(string path)
    {
        var name = Path.GetFileName(path).ToLowerInvariant();
        bool json = name.EndsWith(".json", StringComparison.Ordinal);
        if (name.StartsWith("gbcfg", StringComparison.Ordinal) || name.StartsWith("gbconfig", StringComparison.Ordinal)) return CheckKind.GlobalConfig;
        if (name.StartsWith("adcfg", StringComparison.Ordinal) || name.StartsWith("adconfig", StringComparison.Ordinal)) return CheckKind.AdConfig;
        if (json && name.StartsWith("levels", StringComparison.Ordinal)) return CheckKind.Levels;
        if (json && name.StartsWith("buildsettings", StringComparison.Ordinal)) return CheckKind.BuildSettings;
        if (json && name.StartsWith("adsandbox", StringComparison.Ordinal)) return CheckKind.AdSandbox;
        if (name.EndsWith(".txt", StringComparison.Ordinal)) return CheckKind.Strings;
        return CheckKind.Unknown;
    }
}
