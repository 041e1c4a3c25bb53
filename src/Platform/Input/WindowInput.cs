using System.Numerics;
using Raylib_cs;

namespace Spindle.Platform.Input;

/// <summary>
/// The window's mouse, touch and keys. The window host calls <see cref="Sample"/> once per frame before the frame runs;
/// the primary pointer is mouse button 0 or the first touch. "Mouse X" is this frame's horizontal pointer movement in
/// pixels × <see cref="InputAxes.MouseAxisScale"/>; "Mouse Y" the upward movement likewise.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private bool _touchHeld;
    private bool _hasPosition;
    private readonly HashSet<InputKey> _keys = new();

    public bool PrimaryPressedThisFrame { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryReleasedThisFrame { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float MouseX { get; private set; }
    public float MouseY { get; private set; }

    public float GetAxis(string name) => name switch
    {
        InputAxes.MouseX => MouseX,
        InputAxes.MouseY => MouseY,
        _ => 0f,
    };
    public bool BackPressedThisFrame => _keys.Contains(InputKey.Escape);
    public bool SpacePressedThisFrame => _keys.Contains(InputKey.Space);
    public bool KeyPressedThisFrame(InputKey key) => _keys.Contains(key);

    /// <summary>The host samples once per frame; nothing to advance here.</summary>
    public void NewFrame() { }

    /// <summary>Reads the window's input state for the coming frame.</summary>
    public void Sample()
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Desktop Raylib mirrors the mouse as touch point 0; prefer the mouse whenever its button is down.
        var position = touch && !mouseDown ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = mouseDown || touch;
        PrimaryPressedThisFrame = Raylib.IsMouseButtonPressed(MouseButton.Left) || (touch && !_touchHeld);
        PrimaryReleasedThisFrame = (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touch && _touchHeld)) && !held;
        PrimaryHeld = held;
        // A new touch lands anywhere: its jump from the last touch is not movement.
        bool newTouch = touch && !mouseDown && !_touchHeld;
        var move = _hasPosition && !newTouch ? position - PointerPosition : Vector2.Zero;
        MouseX = move.X * InputAxes.MouseAxisScale;
        MouseY = -move.Y * InputAxes.MouseAxisScale;
        PointerPosition = position;
        _hasPosition = true;
        _touchHeld = touch;

        _keys.Clear();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _keys.Add(InputKey.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _keys.Add(InputKey.Space);
        if (Raylib.IsKeyPressed(KeyboardKey.F2)) _keys.Add(InputKey.F2);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _keys.Add(InputKey.F3);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) _keys.Add(InputKey.Enter);
    }
}
