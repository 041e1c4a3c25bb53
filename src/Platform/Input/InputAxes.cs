namespace Spindle.Platform.Input;

/// <summary>Names and scale of the input axes, shared by every input source.</summary>
public static class InputAxes
{
    /// <summary>Horizontal pointer movement this frame: pixels moved right × <see cref="MouseAxisScale"/>.</summary>
    public const string MouseX = "Mouse X";
    /// <summary>Vertical pointer movement this frame: pixels moved up × <see cref="MouseAxisScale"/>.</summary>
    public const string MouseY = "Mouse Y";
    /// <summary>Mouse wheel this frame in notches, positive when turned away from the user (scroll up).</summary>
    public const string ScrollWheel = "Mouse Wheel";
    /// <summary>Axis units per pixel of pointer movement.</summary>
    public const float MouseAxisScale = 0.1f;
}
