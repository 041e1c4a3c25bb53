using Spindle.Platform.Rendering;

namespace Spindle.Platform.UI;

/// <summary>A coloured rectangle (optionally textured); buttons and panels draw with one.</summary>
public sealed class UIImage : UIElement
{
    public Color4 Color { get; set; } = Color4.White;
    public TextureImage? Texture { get; set; }
    public float CornerRadius { get; set; } = 0.25f;
}
