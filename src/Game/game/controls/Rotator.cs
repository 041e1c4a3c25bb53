using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>
/// Turns its object about the world vertical axis by the horizontal pointer movement while the pointer is held.
/// The turn follows the drag, not the frame rate: each unit of movement turns <see cref="rotationSensitivity"/> ×
/// <see cref="ReferenceFrameTime"/> degrees, the angle it gave at 60 frames per second.
/// </summary>
public class Rotator : Behaviour
{
    /// <summary>The frame time the sensitivities were tuned at; the movement axis already holds the whole frame's drag.</summary>
    public const float ReferenceFrameTime = 1f / 60f;

    /// <summary>Degrees per unit of pointer movement per second, at <see cref="ReferenceFrameTime"/>.</summary>
    public float rotationSensitivity;

    public override void OnFrame()
    {
        if (!Runtime.Input.PrimaryHeld) return;
        float m = Runtime.Input.Axis("Mouse X");
        Node.RotateWorld(new Vector3(0, TurnDegrees(m, rotationSensitivity), 0));
    }

    /// <summary>The turn about the up axis for a movement of <paramref name="m"/> axis units (a drag to the right turns negative).</summary>
    public static float TurnDegrees(float m, float sensitivity) => -m * sensitivity * ReferenceFrameTime;
}
