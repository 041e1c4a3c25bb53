using System.Numerics;

namespace Spindle.Platform.Physics;

/// <summary>
/// A sphere around <see cref="Collider.Center"/>; its radius is scaled by the largest axis of the object's scale.
/// A radius that is not a positive finite number is refused with one log line, and the radius before it stays.
/// </summary>
public sealed class SphereCollider : Collider
{
    public const float DefaultRadius = 0.5f;

    private float _radius = DefaultRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            if (float.IsFinite(value) && value > 0)
            {
                _radius = value;
                ShapeChanged();
            }
            else RefuseSize($"radius {Text(value)} is not a positive finite size; radius {Text(_radius)} kept");
        }
    }

    private protected override Bounds ComputeBounds()
    {
        float r = Radius * MaxAbs(Node.WorldScale);
        return new Bounds(Node.LocalToWorld(Center), new Vector3(2 * r));
    }

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
