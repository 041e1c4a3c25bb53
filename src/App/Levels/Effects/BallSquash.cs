using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// Squash and stretch of the ball's look (a child of the ball, so its collider keeps its shape): flattened for a
/// moment on each bounce, standing on its lowest point, then stretched along its speed in flight.
/// </summary>
public sealed class BallSquash
{
    public const float SquashSeconds = 0.16f;
    public const float SquashAmount = 0.34f;
    private readonly SceneNode _look;
    private readonly float _radius;
    private float _sinceBounce = SquashSeconds;

    public BallSquash(SceneNode look, float radius)
    {
        _look = look;
        _radius = radius;
    }

    public void Bounce() => _sinceBounce = 0f;

    /// <summary>Vertical scale of the look right now (below 1 while squashed).</summary>
    public float HeightScale => _look.LocalScale.Y;

    public void Update(float dt, float verticalSpeed)
    {
        _sinceBounce += dt;
        Vector3 scale;
        if (_sinceBounce < SquashSeconds)
        {
            float k = MathF.Sin(MathF.PI * _sinceBounce / SquashSeconds) * SquashAmount;
            scale = new Vector3(1 + 0.6f * k, 1 - k, 1 + 0.6f * k);
        }
        else
        {
            float k = Math.Clamp(MathF.Abs(verticalSpeed) / 10f, 0f, 0.2f);
            scale = new Vector3(1 - 0.45f * k, 1 + k, 1 - 0.45f * k);
        }
        _look.LocalScale = scale;
        // squashed, the ball keeps its bottom on the surface
        _look.LocalPosition = new Vector3(0, -(1 - MathF.Min(1f, scale.Y)) * _radius, 0);
    }
}
