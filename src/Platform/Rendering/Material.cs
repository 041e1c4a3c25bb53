namespace Spindle.Platform.Rendering;

/// <summary>Surface look shared by renderers: a colour, optionally a texture (tinted by the colour).</summary>
public sealed class Material(string name, Color4 color)
{
    public string Name { get; } = name;
    public Color4 Color { get; set; } = color;
    /// <summary>The main texture; null for a plain colour.</summary>
    public TextureImage? Texture { get; set; }
    /// <summary>0 for matte, up to 1 for a strong highlight.</summary>
    public float Shininess { get; set; } = 0.3f;
}
