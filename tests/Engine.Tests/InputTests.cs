/*
 * Drives the scripted input from outside the frame loop and checks what a behaviour sees of it.
 * The probe turns each frame's input into one short string, so a test can compare a whole sequence
 * of frames at once. Input given before a call to Frames is seen in the first frame of that call.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;

namespace Engine.Tests;

public class InputTests
{
    private sealed class InputProbe : Behaviour
    {
        public List<string> Seen = new();
        public override void OnFrame()
        {
            var i = Runtime.Input;
            // One letter for each flag that is set, then the scaled horizontal movement: a press
            // with the space key down and no movement gives "PHS x=0".
            Seen.Add($"{(i.PrimaryPressedThisFrame ? "P" : "")}{(i.PrimaryHeld ? "H" : "")}{(i.PrimaryReleasedThisFrame ? "R" : "")}"
                     + $"{(i.BackPressedThisFrame ? "B" : "")}{(i.SpacePressedThisFrame ? "S" : "")} x={i.Axis("Mouse X"):0.##}");
        }
    }

    [Fact]
    public void Pressed_released_keys_and_movement_last_one_frame_while_held_persists()
    {
        var w = new TestWorld();
        var probe = w.Runtime.CreateObject("probe").Attach(new InputProbe());
        w.Input.Press(new Vector2(100, 200));
        w.Input.KeyDown(InputKey.Space);
        w.Frames(1);
        w.Input.MoveBy(30, 5);
        w.Frames(1);
        w.Frames(1);
        w.Input.Release();
        w.Input.KeyDown(InputKey.Escape);
        w.Frames(1);
        w.Frames(1);
        // The move of 30 shows as 3 because the axis is scaled by 0.1, and it is gone one frame
        // later while H stays.
        Assert.Equal(new[] { "PHS x=0", "H x=3", "H x=0", "RB x=0", " x=0" }, probe.Seen);
        Assert.Equal(new Vector2(130, 205), w.Input.PointerPosition);
        Assert.Equal(0.1f, ScriptedInput.MouseAxisScale);
    }

    [Fact]
    public void Blocked_input_hides_pointer_and_keys_from_behaviours_but_not_from_raw_readers()
    {
        var w = new TestWorld();
        var probe = w.Runtime.CreateObject("probe").Attach(new InputProbe());
        w.Runtime.InputBlocked = true;
        w.Input.Press(new Vector2(10, 10));
        w.Input.MoveBy(-20, 0);
        w.Input.KeyDown(InputKey.Escape);
        w.Frames(1);
        Assert.Equal(" x=0", probe.Seen[0]);
        Assert.True(w.Runtime.RawInput.PrimaryPressedThisFrame);
        Assert.Equal(-2f, w.Runtime.RawInput.Axis(InputAxes.MouseX));

        w.Runtime.InputBlocked = false;
        w.Frames(1);
        // The press itself passed during the blocked frame, so only the hold is left to see.
        Assert.Equal("H x=0", probe.Seen[1]);
    }
}
