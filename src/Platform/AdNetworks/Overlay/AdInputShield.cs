using System.Numerics;
using Spindle.Platform.Input;

namespace Spindle.Platform.AdNetworks;

/// <summary>Stands in for the game's input while a full-screen test ad covers it: the game sees nothing pressed.</summary>
public sealed class AdInputShield(IInputSource inner) : IInputSource
{
    public IInputSource Inner { get; } = inner;

    public bool PrimaryPressedThisFrame => false;
    public bool PrimaryHeld => false;
    public bool PrimaryReleasedThisFrame => false;
    public Vector2 PointerPosition => new(-1, -1);
    public float GetAxis(string name) => 0f;
    public bool BackPressedThisFrame => false;
    public bool SpacePressedThisFrame => false;
    public bool KeyPressedThisFrame(InputKey key) => false;
    public void NewFrame() => Inner.NewFrame();
}
