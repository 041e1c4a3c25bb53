using System.Numerics;
using Spindle.Platform.Input;

namespace Spindle.App.Autoplay;

/// <summary>Drives the scripted input source: presses, drags (reported as pointer movement) and releases.</summary>
public sealed class ScriptedPointer(ScriptedInput input) : IBotPointer
{
    private Vector2 _position;

    public void Press(Vector2 position)
    {
        _position = position;
        input.Press(position);
    }

    public void MoveTo(Vector2 position)
    {
        var d = position - _position;
        _position = position;
        input.Hold();
        input.MoveBy(d.X, d.Y);
    }

    public void Release() => input.Release();

    public void Idle() { }
}
