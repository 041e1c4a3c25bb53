using Raylib_cs;
using Spindle.Platform.Services;

namespace Spindle.Platform.UI;

/// <summary>
/// The UI font: a system font with Chinese coverage found through fontconfig, rasterised large (crisp when scaled
/// down with bilinear filtering) with just the codepoints in use: ASCII, Latin-1 and every character seen in a text.
/// New characters reload the atlas once, before the next draw. Without such a font the built-in font is used. The font
/// file's bytes live in native memory only while an atlas is made from them, and the glyphs' images are let go once
/// the atlas is on the GPU (drawing and measuring need only the atlas and the glyph metrics).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 64;
    public const string FontPackage = "fonts-wqy-microhei";

    private readonly PlatformLog _log;
    private readonly HashSet<int> _codepoints = new();
    /// <summary>The font file's bytes until the atlas is made from them; read again when new characters need a new atlas.</summary>
    private FontBytes? _fontData;
    private readonly bool _hasFont;
    private Font _font;
    private bool _loaded;
    private bool _dirty = true;

    public FontLibrary(PlatformLog log)
    {
        _log = log;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        for (int c = 160; c < 256; c++) _codepoints.Add(c);
        var found = Interlocked.Exchange(ref _lookAhead, null);
        (Path, _fontData) = found is null ? Find() : found.GetAwaiter().GetResult();
        _hasFont = _fontData is not null;
        if (_fontData is null)
            _log.Warning($"no font with Chinese coverage found{(Path is null ? "" : $" (could not read {Path})")}; " +
                $"using the built-in font, Chinese text will not draw. Install {FontPackage}");
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }
    public bool IsBuiltIn => !_hasFont;
    public int CodepointCount => _codepoints.Count;
    public int Reloads { get; private set; }

    /// <summary>Makes sure every character of <paramref name="text"/> is in the next atlas.</summary>
    public void Require(string text)
    {
        if (!_hasFont) return;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _dirty = true;
    }

    public Font Font
    {
        get
        {
            if (_dirty) Load();
            return _font;
        }
    }

    /// <summary>Letter spacing for a size: TrueType fonts carry their own, the built-in font needs some.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public float Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size)).X;

    private void Load()
    {
        _dirty = false;
        using var data = _hasFont ? _fontData ?? FontBytes.Read(Path!) : null;
        _fontData = null;
        if (data is null)
        {
            if (!_loaded) _font = Raylib.GetFontDefault();
            if (_hasFont) _log.Warning($"could not read the font {Path} again; new characters will not draw");
            _loaded = true;
            return;
        }
        var font = LoadAtlas(data);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (!_loaded) _font = Raylib.GetFontDefault();
            _log.Warning($"could not load the font {Path}; using the built-in font. Install {FontPackage}");
            _loaded = true;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (_loaded && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
        _font = font;
        _loaded = true;
        Reloads++;
    }

    private unsafe Font LoadAtlas(FontBytes data)
    {
        var codepoints = _codepoints.ToArray();
        Font font;
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)type, data.Data, data.Length, BaseSize, cps, codepoints.Length);
        // the atlas holds every glyph now; the glyphs' own images are only kept for drawing text into images
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    private static Task<(string? Path, FontBytes? Data)>? _lookAhead;

    /// <summary>Starts finding and reading the font on a worker thread (fontconfig reads its configuration and cache,
    /// and the file is several megabytes); the next library made takes the result.</summary>
    public static void FindAhead() => Interlocked.CompareExchange(ref _lookAhead, Task.Run(Find), null);

    private static (string? Path, FontBytes? Data) Find()
    {
        var path = FindCjkFont();
        return path is null ? (null, null) : (path, FontBytes.Read(path));
    }

    /// <summary>The file of the best font for simplified Chinese, asked of fontconfig; null when there is none, or
    /// when fontconfig's best match does not cover the language.</summary>
    public static string? FindCjkFont() => FontConfig.FindFontFor("zh-cn");

    public void Dispose()
    {
        _fontData?.Dispose();
        _fontData = null;
        if (_loaded && !IsBuiltIn && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
