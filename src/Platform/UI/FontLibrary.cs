using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Spindle.Platform.Services;

namespace Spindle.Platform.UI;

/// <summary>
/// The UI font: a system font with Chinese coverage found through fontconfig, rasterised large (crisp when scaled
/// down with bilinear filtering) with just the codepoints in use: ASCII, Latin-1 and every character seen in a text.
/// New characters reload the atlas once, before the next draw. Without such a font the built-in font is used.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 64;
    public const string FontPackage = "fonts-wqy-microhei";

    private readonly PlatformLog _log;
    private readonly HashSet<int> _codepoints = new();
    /// <summary>The font file's bytes until the atlas is made from them; read again when new characters need a new atlas.</summary>
    private byte[]? _fontData;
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
        var data = _hasFont ? _fontData ?? Read(Path!) : null;
        _fontData = null;
        if (data is null)
        {
            if (!_loaded) _font = Raylib.GetFontDefault();
            if (_hasFont) _log.Warning($"could not read the font {Path} again; new characters will not draw");
            _loaded = true;
            return;
        }
        var codepoints = _codepoints.ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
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

    private static Task<(string? Path, byte[]? Data)>? _lookAhead;

    /// <summary>Starts finding and reading the font on a worker thread (fontconfig runs two small programs and the
    /// file is several megabytes); the next library made takes the result.</summary>
    public static void FindAhead() => Interlocked.CompareExchange(ref _lookAhead, Task.Run(Find), null);

    private static (string? Path, byte[]? Data) Find()
    {
        var path = FindCjkFont();
        return path is null ? (null, null) : (path, Read(path));
    }

    /// <summary>The font file's bytes (the first face of a collection); null when it cannot be read. A collection is
    /// mapped rather than read, so only the face's own bytes are copied.</summary>
    private static unsafe byte[]? Read(string path)
    {
        try
        {
            using var file = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0,
                System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            using var view = file.CreateViewAccessor(0, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            long length = Math.Min(view.Capacity, new FileInfo(path).Length);
            if (length <= 0 || length > int.MaxValue) return null;
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            try
            {
                var bytes = new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length);
                return FontCollection.IsCollection(bytes) ? FontCollection.ExtractFirst(bytes) : bytes.ToArray();
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The file of the best font for simplified Chinese, asked of fontconfig; null when there is none.</summary>
    public static string? FindCjkFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(":lang=zh-cn");
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            if (!CoversChinese(output)) return null;
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // fontconfig falls back to any font when nothing matches the language; check the match really covers it.
    private static bool CoversChinese(string file)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-query") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{lang}\n");
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi);
            if (p is null) return true;
            var langs = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return p.ExitCode != 0 || langs.Contains("zh-cn", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (_loaded && !IsBuiltIn && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
