using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;

namespace Engine.Tests;

/// <summary>
/// The window input over scripted devices: events reach the devices between frames, the host polls several times
/// per frame, and each frame must see every press, release and key that happened since the one before.
/// </summary>
public class WindowInputTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();
        public override void OnFrame()
        {
            var i = Runtime.Input;
            Seen.Add($"{(i.PrimaryPressedThisFrame ? "P" : "")}{(i.PrimaryHeld ? "H" : "")}{(i.PrimaryReleasedThisFrame ? "R" : "")}"
                     + $"{(i.BackPressedThisFrame ? "B" : "")}{(i.KeyPressedThisFrame(InputKey.P) ? "p" : "")} x={i.Axis(InputAxes.MouseX):0.##}");
        }
    }

    /// <summary>
    /// Each frame is a list of polls between it and the frame before; each poll a list of events that arrived just
    /// before it. The frame's own sample polls once more.
    /// </summary>
    [Theory]
    [InlineData("instant click in one poll", "at 100 100,down,up", "PR x=0")]
    [InlineData("press and release in two polls between frames", "at 100 100;down;up", "PR x=0")]
    [InlineData("a held press, released later", "at 100 100,down/;/up", "PH x=0/H x=0/R x=0")]
    [InlineData("release then press again in one frame", "at 100 100,down/up;down", "PH x=0/PHR x=0")]
    [InlineData("the jump to where the pointer goes down is no drag", "at 100 300/at 400 300,down;at 420 300", " x=0/PH x=2")]
    [InlineData("a drag spread over polls adds up", "at 100 100,down/at 110 100;at 130 100;at 160 100", "PH x=0/H x=6")]
    [InlineData("an instant key, once", "key Escape;key P/", "Bp x=0/ x=0")]
    public void Every_press_release_and_key_between_two_frames_reaches_the_next_frame(string what, string script, string expected)
    {
        _ = what;
        var devices = new ScriptedWindowDevices();
        var input = new WindowInput(devices);
        var runtime = new Runtime(new TestWorld().Services, input);
        var probe = runtime.CreateObject("probe").Attach(new Probe());
        foreach (var frame in script.Split('/'))
        {
            foreach (var poll in frame.Split(';'))
            {
                foreach (var e in poll.Split(',', StringSplitOptions.RemoveEmptyEntries)) Arrive(devices, e);
                input.Poll();
            }
            input.Sample();
            runtime.Step(TestWorld.Frame);
        }
        Assert.Equal(expected, string.Join("/", probe.Seen));
    }

    /// <summary>"down", "up", "at X Y" (the pointer moves there), "key NAME".</summary>
    private static void Arrive(ScriptedWindowDevices devices, string e)
    {
        var part = e.Split(' ');
        switch (part[0])
        {
            case "down": devices.Down(); break;
            case "up": devices.Up(); break;
            case "at": devices.MoveTo(new Vector2(float.Parse(part[1]), float.Parse(part[2]))); break;
            case "key": devices.Key(Enum.Parse<InputKey>(part[1])); break;
        }
    }

    [Fact]
    public void Focus_follows_the_window()
    {
        var devices = new ScriptedWindowDevices();
        var input = new WindowInput(devices);
        input.Sample();
        Assert.True(input.HasFocus);
        devices.SetFocus(false);
        input.Sample();
        Assert.False(input.HasFocus);
    }

    [Fact]
    public void A_close_request_seen_by_one_poll_stays_after_the_polls_that_follow()
    {
        var devices = new ScriptedWindowDevices();
        var input = new WindowInput(devices);
        input.Sample();
        Assert.False(input.CloseRequested);
        devices.Close();
        input.Poll();
        // the pacer polls on while it waits; each poll of the devices forgets the request
        for (int i = 0; i < 20; i++) input.Poll();
        input.Sample();
        Assert.False(devices.CloseAsked);
        Assert.True(input.CloseRequested);
    }
}
