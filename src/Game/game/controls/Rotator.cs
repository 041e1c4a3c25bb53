using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>Turns its object about the world vertical axis by the horizontal pointer movement while the pointer is held.</summary>
public class Rotator : Behaviour
{
    /// <summary>Degrees per unit of pointer movement per second.</summary>
    public float rotationSensitivity;

    public override void OnFrame()
    {
        if (!Runtime.Input.PrimaryHeld) return;
        float m = Runtime.Input.GetAxis("Mouse X");
        Node.RotateWorld(new Vector3(0, -m * rotationSensitivity * DeltaTime, 0));
    }
}
