/*
 * Translates between locale strings and English language names. FromEnvironment picks a variable's
 * value and passes it to FromLocale, which strips the suffix, splits off the region and looks the
 * language up; LocaleOf goes the other way through the same table. Chinese is handled apart from
 * the table because its name depends on region or script.
 */
namespace Spindle.Platform.Services;

/// <summary>Maps a POSIX locale ("zh_TW.UTF-8", "de_DE@euro") or a short code ("en", "zh") to a system language name.</summary>
public static class SystemLanguageNames
{
    private static readonly Dictionary<string, string> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["de"] = "German", ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["nl"] = "Dutch", ["ru"] = "Russian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["ar"] = "Arabic", ["tr"] = "Turkish", ["pl"] = "Polish", ["sv"] = "Swedish", ["da"] = "Danish",
        ["fi"] = "Finnish", ["nb"] = "Norwegian", ["no"] = "Norwegian", ["cs"] = "Czech", ["el"] = "Greek",
        ["he"] = "Hebrew", ["hu"] = "Hungarian", ["id"] = "Indonesian", ["th"] = "Thai", ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese", ["ro"] = "Romanian", ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["is"] = "Icelandic",
    };

    /// <summary>
    /// Compared only when the language is "zh"; other languages ignore their region.
    /// </summary>
    private static readonly HashSet<string> TraditionalRegions = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };

    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "Unknown";
        var name = locale.Trim();
        // The suffix goes first, or the region would keep it: "zh_TW.UTF-8" becomes "zh_TW", then
        // "zh" and "TW".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('_', '-');
        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Only the second part is examined, so "zh-Hant-HK" is traditional by its script,
            // while "zh" alone falls through to simplified.
            if (parts.Length > 1 && (TraditionalRegions.Contains(parts[1]) || parts[1].Equals("Hant", StringComparison.OrdinalIgnoreCase)))
                return "ChineseTraditional";
            return "ChineseSimplified";
        }
        return ByCode.TryGetValue(language, out var english) ? english : "Unknown";
    }

    /// <summary>A locale that <see cref="FromLocale"/> maps to <paramref name="language"/> (so a replay reports the recorded language).</summary>
    public static string LocaleOf(string language) => language switch
    {
        "ChineseSimplified" => "zh_CN",
        "ChineseTraditional" => "zh_TW",
        _ => ByCode.FirstOrDefault(p => p.Value == language).Key ?? "C",
    };

    /// <summary>The first non-empty of LC_ALL, LC_MESSAGES and LANG.</summary>
    public static string FromEnvironment(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            // The first non-empty value settles the result even if unrecognised: LC_ALL "C" gives
            // "Unknown" although LANG is "de_DE".
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return "Unknown";
    }
}
