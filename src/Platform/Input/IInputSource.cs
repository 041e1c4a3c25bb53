using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>The player's input, sampled once per frame.</summary>
public interface IInputSource
{
    /// <summary>Primary pointer (mouse button 0 or first touch) went down this frame.</summary>
    bool PrimaryPressedThisFrame { get; }
    bool PrimaryHeld { get; }
    bool PrimaryReleasedThisFrame { get; }
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    Vector2 PointerPosition { get; }
    /// <summary>Named axis; "Mouse X" is the horizontal pointer movement this frame in pixels × 0.1.</summary>
    float Axis(string name);
    bool BackPressedThisFrame { get; }
    bool SpacePressedThisFrame { get; }
    bool KeyPressedThisFrame(InputKey key);
    /// <summary>False while the window has lost the keyboard focus (always true without a window).</summary>
    bool HasFocus => true;
    /// <summary>Advance to the next frame's sample.</summary>
    void NewFrame();
}

public enum InputKey { Escape, Space, F2, Enter, P, F3 }
