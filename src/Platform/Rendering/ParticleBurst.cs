using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>A short burst of small shards emitted when the object is created; put it on an effect template.</summary>
public sealed class ParticleBurst : Component
{
    public int Count { get; set; } = 16;
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 3f;
    public float Size { get; set; } = 0.08f;
    public Color4 Color { get; set; } = Color4.White;
    /// <summary>Shards get this material's texture (shattered ball); null draws plain shards.</summary>
    public Material? Material { get; set; }
    public float Gravity { get; set; } = 9.81f;
}
