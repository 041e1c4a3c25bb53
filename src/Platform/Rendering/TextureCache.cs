using Raylib_cs;

namespace Spindle.Platform.Rendering;

/// <summary>GPU textures of in-memory images, uploaded on first use and kept until the window closes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<TextureImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public int Count => _textures.Count;

    public unsafe Texture2D Get(TextureImage image)
    {
        if (_textures.TryGetValue(image, out var tex)) return tex;
        var img = Raylib.GenImageColor(image.Width, image.Height, Color.Blank);
        fixed (byte* src = image.Pixels)
            Buffer.MemoryCopy(src, img.Data, image.Pixels.Length, image.Pixels.Length);
        tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[image] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
