using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>
/// The window's raw devices as the last event poll left them: raylib in the window, a fake in tests. Edges
/// ("went down", "went up", the key queue) describe what happened between the previous refresh and the last one.
/// </summary>
public interface IWindowDevices
{
    /// <summary>Processes the window events that arrived since the last poll.</summary>
    void PollEvents();
    /// <summary>Takes in what arrived since the last refresh; called once after every poll (also one made elsewhere).</summary>
    void Refresh();
    bool MouseDown { get; }
    bool MouseWentDown { get; }
    bool MouseWentUp { get; }
    Vector2 MousePosition { get; }
    int TouchCount { get; }
    Vector2 TouchPosition { get; }
    /// <summary>The next key of the ones we read that went down during the last poll, in order; null when none is left.</summary>
    InputKey? NextKeyPressed();
    bool Focused { get; }
    /// <summary>Wheel notches turned during the last poll, positive away from the user.</summary>
    float WheelMoved => 0f;
    /// <summary>The window was asked to close (its close button, the window manager) in the last poll.</summary>
    bool CloseAsked => false;
}
