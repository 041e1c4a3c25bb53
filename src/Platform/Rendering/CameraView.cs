using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>A perspective camera at its object's placement, looking along the object's forward (+Z).</summary>
public sealed class CameraView : Component
{
    public float FieldOfView { get; set; } = 60f;
    public Color4 BackgroundTop { get; set; } = Color4.FromHex(0x7FB8E6);
    public Color4 BackgroundBottom { get; set; } = Color4.FromHex(0xF2D6E8);
}
