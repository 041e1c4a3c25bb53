using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>Input driven by code (tests, the autoplay bot): set what the next frame sees.</summary>
public sealed class ScriptedInput : IInputSource
{
    public const float MouseAxisScale = 0.1f;
    public bool PrimaryPressedThisFrame => throw new NotImplementedException();
    public bool PrimaryHeld => throw new NotImplementedException();
    public bool PrimaryReleasedThisFrame => throw new NotImplementedException();
    public Vector2 PointerPosition => throw new NotImplementedException();
    public float GetAxis(string name) => throw new NotImplementedException();
    public bool BackPressedThisFrame => throw new NotImplementedException();
    public bool SpacePressedThisFrame => throw new NotImplementedException();
    public bool KeyPressedThisFrame(InputKey key) => throw new NotImplementedException();
    public void NewFrame() => throw new NotImplementedException();
}
