using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>
/// Window devices driven by code (tests): the calls are events that reach the window, in order; a poll takes in every
/// event that arrived before it, as the window's event queue does, so several events can fall between two polls.
/// </summary>
public sealed class ScriptedWindowDevices : IWindowDevices
{
    private readonly Queue<Action> _arrived = new();
    private readonly Queue<Action> _polled = new();
    private readonly Queue<InputKey> _keys = new();

    public void MoveTo(Vector2 position) => _arrived.Enqueue(() => MousePosition = position);

    public void Down() => _arrived.Enqueue(() => MouseDown = MouseWentDown = true);

    public void Up() => _arrived.Enqueue(() =>
    {
        MouseDown = false;
        MouseWentUp = true;
    });

    public void Key(InputKey key) => _arrived.Enqueue(() => _keys.Enqueue(key));

    public void SetFocus(bool focused) => _arrived.Enqueue(() => Focused = focused);

    /// <summary>The window's close button: seen by the next poll only, as raylib's flag is.</summary>
    public void Close() => _arrived.Enqueue(() => CloseAsked = true);

    public void PollEvents()
    {
        while (_arrived.TryDequeue(out var e)) _polled.Enqueue(e);
    }

    public void Refresh()
    {
        MouseWentDown = MouseWentUp = CloseAsked = false;
        while (_polled.TryDequeue(out var e)) e();
    }

    public bool MouseDown { get; private set; }
    public bool MouseWentDown { get; private set; }
    public bool MouseWentUp { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public int TouchCount => 0;
    public Vector2 TouchPosition => Vector2.Zero;
    public InputKey? NextKeyPressed() => _keys.TryDequeue(out var k) ? k : null;
    public bool Focused { get; private set; } = true;
    public bool CloseAsked { get; private set; }
}
