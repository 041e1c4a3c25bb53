using System.Numerics;
using Spindle.App.Levels;
using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Rings;

/// <summary>Follows the ring-mode ball downwards (and softly upwards), looking a little below it.</summary>
public sealed class RingsCamera : Behaviour
{
    public SceneObject? target;
    public Vector3 offset;
    public float lookBelow;
    private float _y;
    private bool _placed;

    public override void OnAfterFrame()
    {
        if (!SceneObject.Exists(target)) return;
        float ballY = target!.Node.Position.Y;
        _y = _placed ? _y + (MathF.Min(ballY, _y + 0.8f) - _y) * MathF.Min(1f, 6f * Runtime.Time.FrameTime) : ballY;
        if (!_placed || ballY < _y) _y = MathF.Min(_y, ballY);
        _placed = true;
        var eye = new Vector3(0, _y, 0) + offset;
        Node.Position = eye;
        Node.Rotation = LevelSceneBuilder.LookRotation(new Vector3(0, _y - lookBelow, 0) - eye);
    }
}
