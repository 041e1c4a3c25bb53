using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>Like <see cref="Rotator"/> (and as independent of the frame rate), but the first frame of every press never turns the object.</summary>
public class OnMouseRotater : Behaviour
{
    public float rotationSensitivity;
    public bool m_mouseDown;

    public override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.PrimaryHeld)
        {
            m_mouseDown = false;
            return;
        }
        float m = input.Axis("Mouse X");
        if (m_mouseDown)
            Node.RotateWorld(new Vector3(0, Rotator.TurnDegrees(m, rotationSensitivity), 0));
        else
            m_mouseDown = true;
    }
}
