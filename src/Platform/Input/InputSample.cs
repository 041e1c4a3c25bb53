using System.Numerics;

namespace Spindle.Platform.Input;

/// <summary>
/// One frame's input as the behaviours see it: the primary pointer's edges and held state, its position, the two
/// pointer axes, the keys pressed this frame (a bit per <see cref="InputKey"/>) and whether the window had lost the focus.
/// </summary>
public readonly record struct InputSample(bool Pressed, bool Held, bool Released, Vector2 Position, float MouseX, float MouseY, uint Keys,
    bool Unfocused = false)
{
    /// <summary>Every key, in the order of their bits.</summary>
    public static readonly InputKey[] AllKeys = Enum.GetValues<InputKey>();

    /// <summary>What <paramref name="source"/> reports for the current frame (no allocation).</summary>
    public static InputSample Read(IInputSource source)
    {
        uint keys = 0;
        foreach (var key in AllKeys)
            if (source.KeyPressedThisFrame(key)) keys |= Bit(key);
        return new InputSample(source.PrimaryPressedThisFrame, source.PrimaryHeld, source.PrimaryReleasedThisFrame,
            source.PointerPosition, source.Axis(InputAxes.MouseX), source.Axis(InputAxes.MouseY), keys, !source.HasFocus);
    }

    public static uint Bit(InputKey key) => 1u << (int)key;

    public bool KeyPressed(InputKey key) => (uint)key < 32 && (Keys & Bit(key)) != 0;
}
