using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>
/// Input played back from a recording: the host sets each frame's <see cref="Current"/> sample before the frame runs,
/// as the window host samples its window, so <see cref="NewFrame"/> has nothing to advance.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    public InputSample Current { get; set; }

    public bool PrimaryPressedThisFrame => Current.Pressed;
    public bool PrimaryHeld => Current.Held;
    public bool PrimaryReleasedThisFrame => Current.Released;
    public Vector2 PointerPosition => Current.Position;

    public float Axis(string name) => name switch
    {
        InputAxes.MouseX => Current.MouseX,
        InputAxes.MouseY => Current.MouseY,
        _ => 0f,
    };

    public bool BackPressedThisFrame => Current.KeyPressed(InputKey.Escape);
    public bool SpacePressedThisFrame => Current.KeyPressed(InputKey.Space);
    public bool KeyPressedThisFrame(InputKey key) => Current.KeyPressed(key);
    public bool HasFocus => !Current.Unfocused;
    public void NewFrame() { }
}
