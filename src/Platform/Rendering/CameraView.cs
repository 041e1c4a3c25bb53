using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>A perspective camera at its object's placement, looking along the object's forward (+Z).</summary>
public sealed class CameraView : Component
{
    public float FieldOfView { get; set; } = 60f;
    public Color4 BackgroundTop { get; set; } = Color4.FromHex(0x7FB8E6);
    public Color4 BackgroundBottom { get; set; } = Color4.FromHex(0xF2D6E8);
    /// <summary>Added to the eye when drawing only (a screen shake); the object's placement stays as it is.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>
    /// Where <paramref name="world"/> appears on a screen of <paramref name="screen"/> pixels (origin top left, y down),
    /// as the renderer draws it; false when the point is behind the eye.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screen, out Vector2 pixel)
    {
        var node = Node;
        var d = world - (node.Position + ShakeOffset);
        float z = Vector3.Dot(d, node.Forward);
        pixel = default;
        if (z <= 1e-4f) return false;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screen.X / MathF.Max(1f, screen.Y);
        float x = Vector3.Dot(d, node.Right) / (z * tan * aspect);
        float y = Vector3.Dot(d, node.Up) / (z * tan);
        pixel = new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y);
        return true;
    }
}
