using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Rings;

/// <summary>
/// Follows the ring-mode ball down its column without bobbing: the camera aims at the height the ball lands at
/// next (which only moves down as the ball drops through gaps), eases there, and never rises.
/// </summary>
public sealed class RingsCamera : Behaviour
{
    public SceneObject? Target;
    public Vector3 Offset;
    public float LookBelow;
    /// <summary>How quickly the camera closes the distance to its aim, per second.</summary>
    public float Follow = 4f;
    private float _y;
    private bool _placed;
    private Ball? _ball;

    /// <summary>The height the camera is centred on.</summary>
    public float Height => _y;

    public override void OnAfterFrame()
    {
        if (!SceneObject.Exists(Target)) return;
        _ball ??= Target!.Find<Ball>();
        float ballY = Target!.Node.Position.Y;
        // the landing height of the ball, or its own height when it has fallen below it (or there is none)
        float aim = _ball is not null ? MathF.Min(_ball.nextBallPosToJump, ballY) : ballY;
        if (!_placed) { _y = aim; _placed = true; }
        else if (aim < _y) _y += (aim - _y) * MathF.Min(1f, Follow * Runtime.Time.FrameTime);
        // a ball falling faster than the easing still stays in view
        _y = MathF.Min(_y, ballY + 2.5f);
        var eye = new Vector3(0, _y, 0) + Offset;
        Node.Position = eye;
        Node.Rotation = LevelSceneBuilder.LookRotation(new Vector3(0, _y - LookBelow, 0) - eye);
    }
}
