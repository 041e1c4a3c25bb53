using System.Numerics;

namespace Spindle.App.Levels;

/// <summary>
/// Measures of the tower. The Holder stands at world height <see cref="TowerY"/>; block k lies at local height
/// −k × <see cref="BlockSpacing"/>, so the ball falls onto the next block when one is cleared. The ball's column is
/// the world line x = 0, z = <see cref="BallColumnRadius"/>. Angles are degrees about the vertical axis; a yaw y
/// turns local +X to (cos y, 0, −sin y), so the slot at yaw −90 faces the ball.
/// </summary>
public static class LevelGeometry
{
    public const float TowerY = 33f;
    public const float InnerRadius = 0.55f;
    public const float OuterRadius = 2.5f;
    public const float Thickness = 0.45f;
    public const float BlockSpacing = 3.5f;
    public const float BallRadius = 0.28f;
    public const float BallColumnRadius = 1.5f;
    public const float BallDrop = 1.0f;
    /// <summary>Angular margin left free on each side of a sector, so neighbouring pieces read as separate.</summary>
    public const float SectorMargin = 0.8f;
    /// <summary>Height of a placement location above the piece's top.</summary>
    public const float LocationLift = 0.15f;
    public const float BallSlotYaw = -90f;

    public static float TopOffset => Thickness / 2f;
    public static float BlockLocalY(int index) => -index * BlockSpacing;
    public static float SlotWidth(int slots) => 360f / slots;
    public static float SlotYaw(int slot, int slots) => BallSlotYaw + slot * SlotWidth(slots);

    /// <summary>Angular offset of a piece's placement location from the piece's centre.</summary>
    public static float LocationOffset(int slots) => -0.3f * SlotWidth(slots);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Vector3 Direction(float yawDegrees)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
    }

    /// <summary>Yaw of a horizontal direction (inverse of <see cref="Direction"/>), in (−180, 180].</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(-direction.Z, direction.X) * 180f / MathF.PI;

    public static float WrapSigned(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    public static Vector3 BallStart => new(0, TowerY + TopOffset + BallRadius + BallDrop, BallColumnRadius);
}
