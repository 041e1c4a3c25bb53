using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>A directional light plus ambient light for the scene.</summary>
public sealed class SceneLight : Component
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    public Color4 Color { get; set; } = Color4.White;
    public Color4 Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
}
