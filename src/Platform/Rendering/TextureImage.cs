namespace Spindle.Platform.Rendering;

/// <summary>
/// An RGBA8 image in memory (ball skins are made procedurally); the renderer uploads it on first use. A painted image
/// can be given as its painting: the pixels are made when first read (never, in a run that draws nothing).
/// </summary>
public sealed class TextureImage
{
    private readonly Lazy<byte[]> _pixels;

    public TextureImage(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Name = name;
        Width = width;
        Height = height;
        _pixels = new Lazy<byte[]>(rgba);
    }

    /// <summary>An image whose pixels <paramref name="paint"/> makes on first use (once, on whichever thread asks).</summary>
    public TextureImage(string name, int width, int height, Func<byte[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new Lazy<byte[]>(() =>
        {
            var rgba = paint();
            if (rgba.Length != width * height * 4) throw new InvalidOperationException($"painting of {name} has the wrong size");
            return rgba;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => _pixels.Value;
}
