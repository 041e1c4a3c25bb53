using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Input;

/// <summary>
/// What the behaviours see while <see cref="Runtime.InputBlocked"/> is set (a full-screen ad is up):
/// no pointer, no keys, zero axes. The pointer position still follows the real pointer. The runtime
/// samples the real source itself, so <see cref="NewFrame"/> does nothing here.
/// </summary>
internal sealed class BlockedInput(Runtime runtime) : IInputSource
{
    public bool PrimaryPressedThisFrame => false;
    public bool PrimaryHeld => false;
    public bool PrimaryReleasedThisFrame => false;
    public Vector2 PointerPosition => runtime.RawInput.PointerPosition;
    public float Axis(string name) => 0f;
    public bool BackPressedThisFrame => false;
    public bool SpacePressedThisFrame => false;
    public bool KeyPressedThisFrame(InputKey key) => false;
    public bool HasFocus => runtime.RawInput.HasFocus;
    public void NewFrame() { }
}
