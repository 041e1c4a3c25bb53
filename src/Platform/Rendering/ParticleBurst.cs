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
    /// <summary>Where the shards start, relative to the object's position.</summary>
    public System.Numerics.Vector3 Offset { get; set; }
    /// <summary>Shape of a shard relative to Size (flat chips, long splinters); (1, 1, 1) for cubes.</summary>
    public System.Numerics.Vector3 ShardScale { get; set; } = System.Numerics.Vector3.One;
    /// <summary>Shards start this far out from the centre at most (a ring of debris rather than a point).</summary>
    public float Spread { get; set; }
}
