using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;

namespace Spindle.App.Autoplay;

/// <summary>
/// The bot's ring mode: taps to start, then drags the column so that, at every landing, the gap of the ring below is
/// under the ball (else the finish, else a safe ring, never a "Bad" piece). What lies under the ball is read with short
/// rays on the layer "Circles" around the ring below, as the ball's own landing test reads it. At a game's end it
/// looks at the panel for a moment, then taps to play again.
/// </summary>
internal sealed class RingPlayer
{
    /// <summary>Angle between two looks around a ring, in degrees.</summary>
    public const int SampleStep = 5;
    /// <summary>Turns smaller than this (degrees) are left alone.</summary>
    public const float Tolerance = 2f;
    /// <summary>Most pointer movement per frame, in pixels.</summary>
    public const float MaxStep = 40f;
    /// <summary>Seconds the bot looks at a game's end before it taps to play again.</summary>
    public const float DismissSeconds = 1f;

    private readonly IBotPointer _pointer;
    private readonly Vector2 _screen;
    private bool _newScene = true;
    private float _sceneTime;
    private bool _tapped;
    private bool _pressed;
    private float _endedFor;
    private bool _dismissed;
    private Vector2 _position;
    private SceneObject? _mappedRing;
    private RingSurface[] _map = Array.Empty<RingSurface>();
    private readonly RingMap _mapper = new();

    public RingPlayer(IBotPointer pointer, Vector2 screen)
    {
        _pointer = pointer;
        _screen = screen;
    }

    /// <summary>The ring-mode ball of the active scene, or null outside the ring mode.</summary>
    public static Ball? FindBall(Runtime runtime)
    {
        var ball = runtime.FindComponent<Ball>();
        return ball is not null && ball.IsAttached && SceneObject.Exists(ball.Object) ? ball : null;
    }

    /// <summary>A scene was loaded: the next ring-mode frame starts a new attempt.</summary>
    public void SceneLoaded() => _newScene = true;

    /// <summary>Plays one frame; <paramref name="started"/> once the level events told that the tap started this attempt. False when the scene is not the ring mode.</summary>
    public bool Play(Runtime runtime, float dt, bool started)
    {
        var ball = FindBall(runtime);
        if (ball is null) return false;
        if (_newScene) Reset();
        _sceneTime += dt;
        if (ball.ended)
        {
            _endedFor += dt;
            if (_endedFor < DismissSeconds || _dismissed) ReleaseOrIdle();
            else
            {
                if (_pressed) { _pointer.Release(); _pressed = false; }
                // a tap over the end's panel, away from its buttons, plays again
                _pointer.Press(_screen / 2);
                _pointer.Release();
                _dismissed = true;
            }
            return true;
        }
        var manager = runtime.FindComponent<GameManager>();
        if (manager is not null && !started)
        {
            if (_sceneTime < 0.4f || _tapped) ReleaseOrIdle();
            else
            {
                // a quick tap, as a player's: press and release within the frame
                _pointer.Press(_screen / 2);
                _pointer.Release();
                _tapped = true;
            }
            return true;
        }
        if (!Ball.Move || ball.cylinder is null)
        {
            ReleaseOrIdle();
            return true;
        }
        Steer(runtime, ball);
        return true;
    }

    private void Reset()
    {
        _newScene = false;
        _sceneTime = 0;
        _tapped = false;
        _endedFor = 0;
        _dismissed = false;
        _mappedRing = null;
        if (_pressed) { _pointer.Release(); _pressed = false; }
    }

    private void Steer(Runtime runtime, Ball ball)
    {
        var cylinder = ball.cylinder!;
        var column = cylinder.Object;
        float spacing = cylinder.distanceBtwCircles;
        float ballHeight = ball.Object.Find<SphereCollider>()?.Bounds.Size.Y ?? 0f;
        // the ring the ball lands on next, and its top
        int index = (int)MathF.Round((cylinder.firstCirclePos + 0.5f * ballHeight + cylinder.circlesHeight - ball.nextBallPosToJump) / spacing);
        float ringY = cylinder.firstCirclePos - index * spacing;
        var ring = RingAt(column, ringY);
        var p = ball.Node.Position;
        float above = ringY + cylinder.circlesHeight + spacing;
        // still inside the ring it fell through: turning now would sweep that ring through the ball
        bool insideRingAbove = p.Y - 0.5f * ballHeight < above && p.Y + 0.5f * ballHeight > above - cylinder.circlesHeight - 0.1f;
        if (ring is null || insideRingAbove)
        {
            ReleaseOrIdle();
            return;
        }
        float columnYaw = TargetPlanner.AxisYaw(column.Node);
        if (ring != _mappedRing) Map(runtime, ring, ringY + cylinder.circlesHeight, new Vector2(p.X, p.Z).Length(), columnYaw);
        float? target = Target();
        if (target is null)
        {
            ReleaseOrIdle();
            return;
        }
        float ballYaw = TargetPlanner.BallYaw(p);
        // the column yaw that puts the target (an angle on the ring) under the ball
        float turn = LevelGeometry.WrapSigned(ballYaw - target.Value - columnYaw);
        if (MathF.Abs(turn) < Tolerance)
        {
            ReleaseOrIdle();
            return;
        }
        var rotator = column.Find<Rotator>();
        float sensitivity = rotator is { rotationSensitivity: > 0 } ? rotator.rotationSensitivity : 200f;
        if (!_pressed)
        {
            _position = _screen / 2;
            _pointer.Press(_position);
            _pressed = true;
            return;
        }
        float dx = Math.Clamp(turn / Rotator.TurnDegrees(ScriptedInput.MouseAxisScale, sensitivity), -MaxStep, MaxStep);
        float x = _position.X + dx;
        if (x < 30 || x > _screen.X - 30)
        {
            _pointer.Release();
            _pressed = false;
            return;
        }
        _position = new Vector2(x, _position.Y);
        _pointer.MoveTo(_position);
    }

    private static SceneObject? RingAt(SceneObject column, float y)
    {
        var node = column.Node;
        for (int k = 1; k < node.ChildCount; k++)
        {
            var child = node.GetChild(k);
            if (MathF.Abs(child.Position.Y - y) < 0.05f && SceneObject.Exists(child.Object)) return child.Object;
        }
        return null;
    }

    /// <summary>Reads the ring all around the ball's lane; the map holds angles on the ring (column yaw removed).</summary>
    private void Map(Runtime runtime, SceneObject ring, float top, float radius, float columnYaw)
    {
        _mappedRing = ring;
        if (_map.Length != 360 / SampleStep) _map = new RingSurface[360 / SampleStep];
        _mapper.Fill(runtime, ring, top, radius, columnYaw, SampleStep, _map);
    }

    private static readonly RingSurface[] Preference = [RingSurface.Gap, RingSurface.Finish, RingSurface.Good];

    /// <summary>The middle of the widest run of the best kind on the ring: a gap, else the finish, else a safe ring.</summary>
    private float? Target()
    {
        foreach (var kind in Preference)
        {
            int n = _map.Length, bestStart = -1, bestLength = 0;
            for (int start = 0; start < n; start++)
            {
                if (_map[start] != kind || _map[(start + n - 1) % n] == kind) continue;
                int length = 0;
                while (length < n && _map[(start + length) % n] == kind) length++;
                if (length > bestLength) { bestStart = start; bestLength = length; }
            }
            if (bestLength == n) return 0f;
            if (bestStart >= 0) return (bestStart + (bestLength - 1) / 2f) * SampleStep;
        }
        return null;
    }

    private void ReleaseOrIdle()
    {
        if (_pressed)
        {
            _pointer.Release();
            _pressed = false;
        }
        else _pointer.Idle();
    }
}
