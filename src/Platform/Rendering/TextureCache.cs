using Raylib_cs;

namespace Spindle.Platform.Rendering;

/// <summary>GPU textures of in-memory images, uploaded on first use and kept until the window closes.</summary>
/// <remarks>With <c>mipmaps</c> (textures on 3D shapes) the smaller levels are made on the CPU before the upload:
/// Mesa's first mipmap generation on the GPU costs about a tenth of a second. Interface images are drawn at about
/// their own size and get none.</remarks>
internal sealed class TextureCache(bool mipmaps) : IDisposable
{
    private readonly Dictionary<TextureImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public int Count => _textures.Count;

    public unsafe Texture2D Get(TextureImage image)
    {
        if (_textures.TryGetValue(image, out var tex)) return tex;
        var pixels = image.Pixels;
        var img = Raylib.GenImageColor(image.Width, image.Height, Color.Blank);
        fixed (byte* src = pixels)
            Buffer.MemoryCopy(src, img.Data, pixels.Length, pixels.Length);
        if (mipmaps) Raylib.ImageMipmaps(&img);
        tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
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
