using System.Numerics;
using Spindle.App.Scenes.Rings;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;

namespace Game.Tests.App;

/// <summary>
/// The shipped ring scene played through the window input (events between frames, as a mouse gives them), the
/// column's own turning behaviour and the ball's landing test against the real colliders.
/// </summary>
[Collection("Game")]
public sealed class RingsPlayTests : IDisposable
{
    private readonly AppWorld _w = new();
    private readonly ScriptedWindowDevices _devices = new();
    private readonly WindowInput _input;

    public RingsPlayTests()
    {
        _input = new WindowInput(_devices);
        _w.Runtime.Input = _input;
        _w.Runtime.Scenes.Register(RingsSceneSource.Name, RingsSceneSource.Build);
        _w.Runtime.LoadScene(RingsSceneSource.Name);
        Frames(1);
    }

    public void Dispose() => _w.Dispose();

    private Ball Ball => _w.Runtime.FindComponent<Ball>()!;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _input.Sample();
            _w.Runtime.Step(AppWorld.Frame);
        }
    }

    /// <summary>As an instant mouse click: the press and the release reach the window before the next frame.</summary>
    private void Click(float x, float y)
    {
        _devices.MoveTo(new Vector2(x, y));
        _devices.Down();
        _devices.Up();
        Frames(1);
    }

    /// <summary>As a drag of the window tool: the pointer jumps to (x, y), goes down, moves dx over 18 frames, comes up.</summary>
    private void Drag(float x, float y, float dx)
    {
        _devices.MoveTo(new Vector2(x, y));
        _devices.Down();
        Frames(1);
        for (int i = 1; i <= 18; i++)
        {
            _devices.MoveTo(new Vector2(x + dx * i / 18, y));
            Frames(1);
        }
        _devices.Up();
        Frames(1);
    }

    private bool Ended => _w.Log.Messages.Any(m => m is "YOU WON." or "END GAME.");

    [Fact]
    public void An_instant_click_starts_the_ball()
    {
        Frames(30);
        Assert.False(Ball.Move);
        Click(270, 500);
        Frames(5);
        Assert.True(Ball.Move);
        Assert.False(_w.Runtime.AllObjects.First(o => o.Name == "StartPanel").ShownSelf);
    }

    [Fact]
    public void Small_drags_from_the_same_spot_turn_the_gap_under_the_ball_and_every_landing_finds_the_ring_below()
    {
        Click(270, 500);
        float firstLanding = Ball.nextBallPosToJump;
        float finishLanding = firstLanding - RingsSceneSource.RingCount * RingsSceneSource.Spacing;
        float lowest = firstLanding;
        for (int drag = 0; drag < 40 && !Ended; drag++)
        {
            Drag(400, 700, -40);
            for (int i = 0; i < 90 && !Ended; i++)
            {
                Frames(1);
                lowest = MathF.Min(lowest, Ball.nextBallPosToJump);
            }
        }
        Assert.True(lowest < firstLanding, "the ball never dropped through the first ring");
        Assert.True(Ended, "neither a win nor a loss within 40 drags");
        Assert.True(lowest >= finishLanding - 0.01f, "the ball fell past the finish ring");
    }

    [Theory]
    [InlineData(22.5f)]
    [InlineData(-22.5f)]
    [InlineData(-67.5f)]
    public void A_landing_on_the_seam_between_two_pieces_bounces(float turn)
    {
        Click(270, 500);
        Frames(60);
        // the column's turning behaviour: degrees per pixel of drag
        float perPixel = Rotator.TurnDegrees(InputAxes.MouseAxisScale, _w.Runtime.FindByTag("Cylinder Object")!.Find<Rotator>()!.rotationSensitivity);
        Drag(270, 700, turn / perPixel);
        int bounces = _w.Log.Messages.Count(m => m == "Good.");
        Frames(120);
        Assert.True(_w.Log.Messages.Count(m => m == "Good.") > bounces);
        Assert.Equal(0, Ball.skippedCounter);
        Assert.Equal(RingsSceneSource.FirstCirclePos + RingsSceneSource.BallRadius + RingsSceneSource.RingThickness, Ball.nextBallPosToJump, 3);
    }
}
