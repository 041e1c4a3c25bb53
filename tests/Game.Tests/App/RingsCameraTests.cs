/*
 * Checks how the ring camera's height behaves while a real ball bounces or drops on a column built
 * from tags. Start builds the column, ball and camera, lets the ball go and runs one frame; the
 * tests then step frame by frame and compare the camera's height with the ball's movement or with
 * its own last height.
 */
using System.Numerics;
using Spindle.App.Scenes.Rings;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Game.Tests.App;

/// <summary>The ring mode's camera over a small column: it must not bob with the bounces and must follow a drop smoothly.</summary>
[Collection("Game")]
public sealed class RingsCameraTests : IDisposable
{
    private readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (RingsCamera Camera, SceneObject Ball) Start(params string?[] rings)
    {
        _w.Runtime.Scenes.Register("RingCam", rt =>
        {
            var column = rt.CreateObject("Column");
            column.Tag = "Cylinder Object";
            var cylinder = column.Attach(new Cylinder { firstCirclePos = 0f, distanceBtwCircles = 4f, circlesHeight = 0.6f });
            rt.CreateObject("Pole", column);
            for (int k = 0; k < rings.Length; k++)
            {
                var ring = rt.CreateObject("Ring " + (k + 1), column);
                if (rings[k] is not { } tag) continue;
                var piece = rt.CreateObject("Piece", ring);
                piece.Tag = tag;
                piece.Layer = Layers.Circles;
                // Half the box height of 0.6, so the piece's top is 0.6 above its ring and a
                // resting ball of radius 0.3 has its centre at 0.9.
                piece.Node.LocalPosition = new Vector3(0, 0.3f, 0);
                piece.Attach(new BoxCollider { Size = new Vector3(3, 0.6f, 3) });
            }
            // Needs the rings to be children of the column already, as it spaces them 4 apart
            // downwards.
            cylinder.PlaceAllCirclesCorrectly();
            var ball = rt.CreateObject("Ball");
            ball.Node.Position = new Vector3(0, 3f, 0);
            ball.Attach(new RigidBody { IsKinematic = true, Falls = false });
            ball.Attach(new SphereCollider { Radius = 0.3f });
            ball.Attach(new Ball { jumpStrength = 0.3f, gravityForce = 0.9f, logSteps = false });
            var camera = rt.CreateObject("Main Camera");
            camera.Attach(new RingsCamera { Target = ball, Offset = new Vector3(0, 3.6f, 9.5f), LookBelow = 1.8f });
        });
        _w.Runtime.LoadScene("RingCam");
        Ball.Move = true;
        _w.Frames(1);
        return (_w.Runtime.FindComponent<RingsCamera>()!, _w.Runtime.Find("Ball")!);
    }

    [Fact]
    public void Bounces_on_one_ring_leave_the_camera_still()
    {
        var (camera, ball) = Start("Good", "Good");
        // Gives the ball time to fall from height 3 and the camera time to settle before its
        // height is taken as the reference.
        _w.Frames(60);
        float height = camera.Height;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            _w.Frames(1);
            low = MathF.Min(low, ball.Node.Position.Y);
            high = MathF.Max(high, ball.Node.Position.Y);
            Assert.Equal(height, camera.Height, 3);
        }
        // Guards the test itself: a ball that lay still would also leave the camera still.
        Assert.True(high - low > 1f, $"the ball bounced only {high - low}");
    }

    [Fact]
    public void A_drop_through_a_gap_is_followed_down_smoothly()
    {
        var (camera, _) = Start(null, "Good", "Good");
        float start = camera.Height, last = start, biggestStep = 0;
        for (int i = 0; i < 600; i++)
        {
            _w.Frames(1);
            // The small tolerance allows for float noise; any real rise, such as following the
            // bounce after the drop, fails.
            Assert.True(camera.Height <= last + 1e-4f, "the camera rose");
            biggestStep = MathF.Max(biggestStep, last - camera.Height);
            last = camera.Height;
        }
        // Ring 2 lies 4 below ring 1, so the camera must cover nearly the whole drop. With steps
        // under 0.4, that takes at least 9 frames, which rules out a snap.
        Assert.True(start - last > 3.5f, $"followed only {start - last} down");
        Assert.True(biggestStep < 0.4f, $"jumped {biggestStep} in one frame");
    }
}
