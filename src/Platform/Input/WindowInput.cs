using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>
/// The window's mouse, touch and keys; the primary pointer is mouse button 0 or the first touch. The window host
/// polls the window's events several times per frame (<see cref="Poll"/>, and <see cref="Latch"/> after a poll of its
/// own), and each poll's presses, releases, keys and movement are latched until the frame that follows reads them
/// (<see cref="Sample"/>). So a press and release between two frames is both a press and a release of that frame.
/// "Mouse X" is the frame's horizontal pointer movement in pixels × <see cref="InputAxes.MouseAxisScale"/>, "Mouse Y"
/// the upward movement likewise; the jump of the pointer to where it goes down is not movement.
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    private readonly IWindowDevices _devices;
    private readonly HashSet<InputKey> _keys = new();

    // latched since the last sample
    private bool _pressLatched, _releaseLatched;
    private Vector2 _moveLatched;
    private float _wheelLatched;
    private readonly HashSet<InputKey> _keysLatched = new();

    private bool _touchHeld;
    private bool _hasPosition;
    private Vector2 _lastPosition;

    public WindowInput() : this(new RaylibWindowDevices()) { }

    public WindowInput(IWindowDevices devices) => _devices = devices;

    public bool PrimaryPressedThisFrame { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryReleasedThisFrame { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float MouseX { get; private set; }
    public float MouseY { get; private set; }
    public float Wheel { get; private set; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>The window was asked to close at any poll so far; it stays set, since a close ends the run.</summary>
    public bool CloseRequested { get; private set; }

    public float Axis(string name) => name switch
    {
        InputAxes.MouseX => MouseX,
        InputAxes.MouseY => MouseY,
        InputAxes.ScrollWheel => Wheel,
        _ => 0f,
    };
    public bool BackPressedThisFrame => _keys.Contains(InputKey.Escape);
    public bool SpacePressedThisFrame => _keys.Contains(InputKey.Space);
    public bool KeyPressedThisFrame(InputKey key) => _keys.Contains(key);

    /// <summary>The host samples once per frame; nothing to advance here.</summary>
    public void NewFrame() { }

    /// <summary>Polls the window's events now and latches what they brought.</summary>
    public void Poll()
    {
        _devices.PollEvents();
        Latch();
    }

    /// <summary>Latches what the last poll brought; call it once after every poll made elsewhere (the end of a drawn frame).</summary>
    public void Latch()
    {
        _devices.Refresh();
        if (_devices.CloseAsked) CloseRequested = true;
        bool touch = _devices.TouchCount > 0;
        bool mouseDown = _devices.MouseDown;
        // Desktop raylib mirrors the mouse as touch point 0; prefer the mouse whenever its button is down.
        var position = touch && !mouseDown ? _devices.TouchPosition : _devices.MousePosition;
        bool newTouch = touch && !_touchHeld;
        bool wentDown = _devices.MouseWentDown || newTouch;
        bool wentUp = _devices.MouseWentUp || (!touch && _touchHeld);
        if (wentDown)
        {
            _pressLatched = true;
            // the pointer went down here: how it got here is not a drag
            _moveLatched = Vector2.Zero;
        }
        else if (_hasPosition)
            _moveLatched += position - _lastPosition;
        if (wentUp) _releaseLatched = true;
        _lastPosition = position;
        _hasPosition = true;
        _touchHeld = touch;
        _wheelLatched += _devices.WheelMoved;
        while (_devices.NextKeyPressed() is { } key) _keysLatched.Add(key);
    }

    public void Dispose() => (_devices as IDisposable)?.Dispose();

    /// <summary>Reads the window's input for the coming frame: a fresh poll, then everything latched since the last sample.</summary>
    public void Sample()
    {
        Poll();
        PrimaryPressedThisFrame = _pressLatched;
        PrimaryReleasedThisFrame = _releaseLatched;
        PrimaryHeld = _devices.MouseDown || _touchHeld;
        PointerPosition = _lastPosition;
        MouseX = _moveLatched.X * InputAxes.MouseAxisScale;
        MouseY = -_moveLatched.Y * InputAxes.MouseAxisScale;
        Wheel = _wheelLatched;
        HasFocus = _devices.Focused;
        _keys.Clear();
        _keys.UnionWith(_keysLatched);
        _pressLatched = false;
        _releaseLatched = false;
        _moveLatched = Vector2.Zero;
        _wheelLatched = 0;
        _keysLatched.Clear();
    }
}
