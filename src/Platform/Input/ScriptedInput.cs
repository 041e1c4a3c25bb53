using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>
/// Input driven by code (tests, the autoplay bot): the calls set what the next frame sees. The runtime calls
/// <see cref="NewFrame"/> at the start of every frame, which makes the queued actions current; pressed and
/// released flags, keys and movement then last exactly that one frame, while "held", the pointer position and the
/// focus persist. A press and a release queued for the same frame are both seen in it (an instant click).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public const float MouseAxisScale = InputAxes.MouseAxisScale;

    private static readonly int KeyCount = Enum.GetValues<InputKey>().Length;

    // queued for the next frame
    private bool _nextPressed, _nextReleased, _nextHeld, _nextFocus = true;
    private Vector2 _nextPosition, _nextMove;
    private float _nextWheel;
    private readonly bool[] _nextKeys = new bool[KeyCount];

    // what the current frame sees
    private bool _pressed, _released, _held;
    private Vector2 _position, _move;
    private float _wheel;
    private readonly bool[] _keys = new bool[KeyCount];

    /// <summary>The pointer goes down at <paramref name="position"/> (window pixels, origin top left) in the next frame.</summary>
    public void Press(Vector2 position)
    {
        _nextPosition = position;
        _nextPressed |= !_nextHeld;
        _nextHeld = true;
    }

    /// <summary>The pointer goes down where it is.</summary>
    public void Press() => Press(_nextPosition);

    /// <summary>Keep the pointer down (becomes held without a press edge when it was up).</summary>
    public void Hold() => _nextHeld = true;

    /// <summary>The pointer comes up in the next frame; after a press queued for the same frame, that frame sees both.</summary>
    public void Release()
    {
        if (_nextHeld) _nextReleased = true;
        _nextHeld = false;
    }

    /// <summary>A press and release inside the next frame, at <paramref name="position"/>.</summary>
    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>The window gains or loses the focus in the next frame.</summary>
    public void SetFocus(bool focused) => _nextFocus = focused;

    /// <summary>Move the pointer by (dx, dy) pixels during the next frame (y grows downwards).</summary>
    public void MoveBy(float dx, float dy)
    {
        _nextMove += new Vector2(dx, dy);
        _nextPosition += new Vector2(dx, dy);
    }

    /// <summary>Turn the mouse wheel by <paramref name="notches"/> during the next frame (positive: away from the user).</summary>
    public void Wheel(float notches) => _nextWheel += notches;

    /// <summary>Place the pointer without movement being reported.</summary>
    public void SetPosition(Vector2 position) => _nextPosition = position;

    /// <summary>The key goes down in the next frame.</summary>
    public void KeyDown(InputKey key)
    {
        int k = (int)key;
        if ((uint)k < (uint)KeyCount) _nextKeys[k] = true;
    }

    public bool PrimaryPressedThisFrame => _pressed;
    public bool PrimaryHeld => _held;
    public bool PrimaryReleasedThisFrame => _released;
    public Vector2 PointerPosition => _position;
    public bool HasFocus { get; private set; } = true;

    public float Axis(string name)
    {
        if (name == InputAxes.MouseX) return _move.X * MouseAxisScale;
        if (name == InputAxes.MouseY) return -_move.Y * MouseAxisScale;
        if (name == InputAxes.ScrollWheel) return _wheel;
        return 0f;
    }

    public bool BackPressedThisFrame => KeyPressedThisFrame(InputKey.Escape);
    public bool SpacePressedThisFrame => KeyPressedThisFrame(InputKey.Space);

    public bool KeyPressedThisFrame(InputKey key)
    {
        int k = (int)key;
        return (uint)k < (uint)KeyCount && _keys[k];
    }

    public void NewFrame()
    {
        _pressed = _nextPressed;
        _released = _nextReleased;
        _held = _nextHeld;
        HasFocus = _nextFocus;
        _position = _nextPosition;
        _move = _nextMove;
        _wheel = _nextWheel;
        _nextWheel = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            _keys[i] = _nextKeys[i];
            _nextKeys[i] = false;
        }
        _nextPressed = false;
        _nextReleased = false;
        _nextMove = Vector2.Zero;
    }
}
