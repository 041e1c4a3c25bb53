using System.Numerics;
using Raylib_cs;

namespace Spindle.Platform.Input;

/// <summary>
/// Raylib's mouse, touch and keyboard state. Keys come from raylib's queue of key presses, which keeps a key that went
/// down and up again within one poll. The primary mouse button comes from the X server's raw button events where they
/// are available (<see cref="X11RawButtons"/>), since raylib keeps only its state at each poll; otherwise from raylib.
/// </summary>
public sealed class RaylibWindowDevices : IWindowDevices, IDisposable
{
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    private bool _wentDown, _wentUp;

    public void PollEvents() => Raylib.PollInputEvents();

    public void Refresh()
    {
        if (_raw is null) return;
        _wentDown = _wentUp = false;
        _raw.Drain(down =>
        {
            if (down) _wentDown = true;
            else _wentUp = true;
        });
    }

    public bool MouseDown => _raw?.Down ?? Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool MouseWentDown => _raw is null ? Raylib.IsMouseButtonPressed(MouseButton.Left) : _wentDown;
    public bool MouseWentUp => _raw is null ? Raylib.IsMouseButtonReleased(MouseButton.Left) : _wentUp;
    public Vector2 MousePosition => Raylib.GetMousePosition();
    // raylib sets its close flag at each poll from the window's and clears the window's: read once per poll
    public bool CloseAsked => Raylib.WindowShouldClose();
    public int TouchCount => _raw is null ? Raylib.GetTouchPointCount() : 0;
    public Vector2 TouchPosition => Raylib.GetTouchPosition(0);
    public bool Focused => Raylib.IsWindowFocused();
    public float WheelMoved => Raylib.GetMouseWheelMove();

    public InputKey? NextKeyPressed()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: return InputKey.Escape;
                case KeyboardKey.Space: return InputKey.Space;
                case KeyboardKey.F2: return InputKey.F2;
                case KeyboardKey.F3: return InputKey.F3;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: return InputKey.Enter;
                case KeyboardKey.P: return InputKey.P;
            }
        }
        return null;
    }

    public void Dispose() => _raw?.Dispose();
}
