using System.Numerics;

namespace Spindle.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds Bounds
    {
        get
        {
            float r = Radius * MaxAbs(Node.WorldScale);
            return new Bounds(Node.LocalToWorld(Center), new Vector3(2 * r));
        }
    }

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
