/*
 * Looks up a font file by language through direct calls into the native fontconfig library.
 * FindFontFor wraps Find and turns a library that cannot be loaded or lacks an entry point into
 * null. Find loads a configuration, builds a pattern from the language, matches it, then checks
 * the result before returning its path. No state is kept between calls: the configuration, pattern
 * and match are created per call and released in reverse order by nested finally blocks, even on
 * an early return.
 */
using System.Runtime.InteropServices;

namespace Spindle.Platform.UI;

/// <summary>
/// Asks fontconfig (its library, in the process: no helper program is started) for the file of the best font for a
/// language and whether that font covers the language; fontconfig falls back to any font when nothing matches. Null
/// when fontconfig is missing or finds nothing.
/// </summary>
internal static partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";
    private const int ResultMatch = 0;

    public static string? FindFontFor(string language)
    {
        try
        {
            // The native library is resolved at the first import called inside Find, so load
            // failures surface here.
            return Find(language);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static string? Find(string language)
    {
        var config = FcInitLoadConfigAndFonts();
        if (config == 0) return null;
        try
        {
            // For "zh-cn" the pattern text is ":lang=zh-cn", which names no family and constrains
            // only the language.
            var pattern = FcNameParse(":lang=" + language);
            if (pattern == 0) return null;
            try
            {
                // Both substitutions must precede FcFontMatch: the configuration's rules first,
                // then defaults for whatever is still unset.
                if (FcConfigSubstitute(config, pattern, 0) == 0) return null;
                FcDefaultSubstitute(pattern);
                var match = FcFontMatch(config, pattern, out int result);
                if (match == 0) return null;
                try
                {
                    if (result != ResultMatch || FcPatternGetString(match, "file", 0, out var file) != ResultMatch) return null;
                    // The native string belongs to the match, so it is copied to a managed string
                    // before the finally block destroys the match.
                    var path = Marshal.PtrToStringUTF8(file);
                    if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
                    // a pattern without a language set says nothing against the font, as fc-query's empty answer did
                    if (FcPatternGetLangSet(match, "lang", 0, out var langs) == ResultMatch && FcLangSetHasLang(langs, language) != 0)
                        return null;
                    return path;
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(pattern);
            }
        }
        finally
        {
            FcConfigDestroy(config);
        }
    }

    [LibraryImport(Library)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Library)]
    private static partial void FcConfigDestroy(nint config);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string objectName, int n, out nint value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetLangSet(nint pattern, string objectName, int n, out nint value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcLangSetHasLang(nint langSet, string language);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);
}
