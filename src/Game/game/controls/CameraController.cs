/*
 * Lowers the camera with the ball while keeping their starting height difference.
 */
using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>On the camera: follows the ball (tag "Player") downwards, never upwards.</summary>
public class CameraController : Behaviour
{
    public SceneNode? _player;
    public Vector3 initialPos;
    public float deltaY;

    public override void OnStart()
    {
        _player = Runtime.FindByTag("Player")?.Node;
        initialPos = Node.Position;
        if (_player is not null) deltaY = _player.Position.Y - initialPos.Y;
    }

    public override void OnAfterFrame()
    {
        if (_player is null || !SceneObject.Exists(_player.Object)) return;
        float playerY = _player.Position.Y;
        // With the camera at 8 and the ball at 5, deltaY is -3; a ball at 4 moves the camera to 7,
        // and a bounce back up leaves it there.
        if (playerY < Node.Position.Y + deltaY)
        {
            initialPos.Y = playerY - deltaY;
            Node.Position = initialPos;
        }
    }
}
