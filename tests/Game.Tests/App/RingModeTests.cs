/*
 * Plays the ball's landing rules on a small column that a test describes as a list of tags, then
 * plays the shipped ring scene to its finish. Start stores the tags and loads the scene, Build
 * turns them into rings, pieces and a ball, and RunUntil steps frames until a log message or a
 * ball field shows the outcome. The fields that Build reads must be set before the scene loads.
 * They stay set, so a reload after a win or a loss builds the same column again.
 */
using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>
/// A column at the origin with rings 4 apart from height 0; the piece under the ball (or none, a gap) of each ring
/// is given by tag. The ball (radius 0.25) lands when its centre reaches 0 + 0.25 + 0.75 = 1 above a ring.
/// </summary>
[Collection("Game")]
public sealed class RingModeTests : IDisposable
{
    private const string Scene = "RingTest";
    private const float Spacing = 4f;
    private readonly AppWorld _w = new();
    private readonly HeardEvents _heard = new();
    private string?[] _rings = Array.Empty<string?>();

    public RingModeTests() => LevelEvents.Of(_w.Runtime).Subscribe(_heard);
    private float _gravity = 1f;
    private float _pieceLift;
    // rings that carry their own collider, straight under the column, in place of a piece under each ring
    private bool _bareRings;

    public void Dispose() => _w.Dispose();

    private void Build(Runtime rt)
    {
        var column = rt.CreateObject("Column");
        column.Tag = "Cylinder Object";
        var cylinder = column.Attach(new Cylinder { firstCirclePos = 0f, distanceBtwCircles = Spacing, circlesHeight = 0.75f });
        // Created before the rings, so the pole is the column's child 0 and Ring 1 is child 1; the
        // layout test expects it to keep height 0.
        rt.CreateObject("Pole", column);
        for (int k = 0; k < _rings.Length; k++)
        {
            var ring = rt.CreateObject("Ring " + (k + 1), column);
            // A gap still has its ring object, so the rings after it keep their index and height;
            // it just gets no collider.
            if (_rings[k] is not { } tag) continue;
            if (_bareRings)
            {
                ring.Tag = tag;
                ring.Layer = Layers.Circles;
                ring.Attach(new BoxCollider { Size = new Vector3(3, 0.5f, 3) });
                continue;
            }
            var piece = rt.CreateObject("Piece", ring);
            piece.Tag = tag;
            piece.Layer = Layers.Circles;
            // The box is 0.5 high, so with no lift it spans 0 to 0.5 above its ring.
            piece.Node.LocalPosition = new Vector3(0, 0.25f + _pieceLift, 0);
            piece.Attach(new BoxCollider { Size = new Vector3(3, 0.5f, 3) });
        }
        // Has to follow the loop, since it places rings that already hang under the column: ring k
        // goes to -4 * (k - 1), and the pieces move along as children.
        cylinder.PlaceAllCirclesCorrectly();
        var ball = rt.CreateObject("Ball");
        ball.Node.Position = new Vector3(0, 1.5f, 0);
        ball.Attach(new RigidBody { IsKinematic = true, Falls = false });
        ball.Attach(new SphereCollider { Radius = 0.25f });
        ball.Attach(new Ball { jumpStrength = 0.3f, gravityForce = _gravity });
    }

    private Ball Start(params string?[] rings)
    {
        _rings = rings;
        _w.Runtime.Scenes.Register(Scene, Build);
        _w.Runtime.LoadScene(Scene);
        // A static flag, set here in place of the first tap, so the ball starts falling without a
        // GameManager in the scene.
        Ball.Move = true;
        _w.Frames(1);
        return _w.Runtime.FindComponent<Ball>()!;
    }

    /// <summary>
    /// Matches whole messages over the log of the entire test, so the count carries on across scene
    /// reloads.
    /// </summary>
    private int Count(string message) => _w.Log.Messages.Count(m => m == message);

    private void RunUntil(Func<bool> done, int maxFrames = 1200)
    {
        // The condition is tested before a frame is run and once more after the loop, so it may
        // first hold on the last allowed frame. It is evaluated repeatedly and must have no side
        // effects.
        for (int i = 0; i < maxFrames && !done(); i++) _w.Frames(1);
        Assert.True(done(), "condition not reached");
    }

    private SceneObject? Ring(int k) => _w.Runtime.Find("Ring " + k);

    [Fact]
    public void Rings_are_laid_out_below_the_first_height_and_the_ball_takes_its_landing_height()
    {
        var ball = Start("Good", "Good", "Good");
        Assert.Equal(new[] { 0f, -4f, -8f }, Enumerable.Range(1, 3).Select(k => Ring(k)!.Node.Position.Y));
        Assert.Equal(0f, _w.Runtime.Find("Pole")!.Node.LocalPosition.Y);
        Assert.Equal(1f, ball.nextBallPosToJump, 4);
        Assert.Contains("1", _w.Log.Messages);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Landing_on_good_after_gaps_bounces_and_two_or_more_gaps_break_the_ring(int landingRing, bool broken)
    {
        // With landingRing 3 the tags are null, null, Good, Good, Good: two gaps, so ring 3
        // breaks, ring 4 stays, and the landing height is 1 - 4 * 2 = -7.
        var rings = Enumerable.Range(1, 5).Select(k => k < landingRing ? null : "Good").ToArray();
        var ball = Start(rings);
        RunUntil(() => Count("Good.") == 1);
        Assert.Equal(broken, !SceneObject.Exists(Ring(landingRing)));
        Assert.True(SceneObject.Exists(Ring(landingRing + 1)));
        Assert.Equal(0, ball.skippedCounter);
        // The landing height stays that of the ring just hit, even when that ring was broken.
        Assert.Equal(1f - Spacing * (landingRing - 1), ball.nextBallPosToJump, 3);
        Assert.Equal(1, Count("Jump"));
        Assert.True(ball.vel > 0);
        Assert.Equal([$"ring bounce Good, {landingRing - 1} gaps" + (broken ? ", broken" : "")], _heard.Lines);
    }

    [Fact]
    public void A_ring_hit_straight_under_the_column_is_broken_alone()
    {
        // Here the collider's parent is the column and not a ring. Breaking the parent of whatever
        // was hit would take the whole column, hence the checks on Ring 4 and Column.
        _bareRings = true;
        Start(null, null, "Good", "Good");
        RunUntil(() => Count("Good.") == 1);
        Assert.False(SceneObject.Exists(Ring(3)));
        Assert.True(SceneObject.Exists(Ring(4)));
        Assert.True(SceneObject.Exists(_w.Runtime.Find("Column")));
    }

    [Fact]
    public void A_ring_further_than_half_a_spacing_below_counts_as_a_gap()
    {
        // Puts the piece's centre at 0.25 - 2.6 = -2.35 and its top at -2.1, just past half the
        // spacing of 4, while the ring itself stays at height 0.
        _pieceLift = -2.6f;
        var ball = Start("Good", "Good");
        RunUntil(() => ball.skippedCounter == 1, 300);
        Assert.Equal(1f - Spacing, ball.nextBallPosToJump, 3);
        Assert.Equal(0, Count("Jump"));
    }

    [Theory]
    [InlineData("Bad", "END GAME.", "ring lost on Bad")]
    [InlineData("Finish", "YOU WON.", "ring won on Finish")]
    public void Bad_and_finish_reload_the_scene(string tag, string message, string heard)
    {
        var first = Start(null, tag);
        RunUntil(() => Count(message) == 1);
        // This scene has nothing that delays the reload, so one frame after the message a new ball
        // must be there.
        _w.Frames(1);
        var again = _w.Runtime.FindComponent<Ball>()!;
        Assert.NotSame(first, again);
        Assert.Equal(Scene, _w.Runtime.ActiveSceneName);
        Assert.True(Ball.Move);
        // Neither ending may bounce the ball, and the reloaded ball has not landed yet.
        Assert.Equal(0, Count("Jump"));
        Assert.Equal([heard], _heard.Lines);
    }

    [Fact]
    public void An_unknown_tag_warns_each_step_and_holds_the_ball_at_the_ring()
    {
        var ball = Start(SceneObject.NoTag);
        // Waiting for five warnings shows that the landing test repeats while the ball is held,
        // rather than running once.
        RunUntil(() => _w.Warnings.Count(w => w == "COLLIDED WITH UNKNOWN OBJECT.") >= 5);
        _w.Frames(30);
        // snapped back to the landing height each step, then moved by the (growing) fall velocity
        Assert.Equal(1f + ball.vel, ball.Node.Position.Y, 3);
        Assert.Equal(1f, ball.nextBallPosToJump, 4);
        Assert.Equal(0, ball.skippedCounter);
    }

    [Theory]
    [InlineData(1.5f, true)]   // the step ends exactly on the landing height (overlap 0)
    [InlineData(1.4f, true)]   // it would pass the landing height
    [InlineData(1.6f, false)]  // it stops above it
    public void One_step_that_reaches_the_landing_height_runs_the_landing_test(float startY, bool lands)
    {
        // Without gravity the velocity set below stays at -0.5 for the step. Velocity here is
        // distance per physics step, so from 1.6 the ball stops at 1.1, above the landing height
        // of 1.
        _gravity = 0f;
        var ball = Start("Good");
        ball.vel = -0.5f;
        ball.Node.Position = new Vector3(0, startY, 0);
        _w.Runtime.Step(Time.FixedStep); // exactly one physics step
        Assert.Equal(lands ? 1 : 0, Count("Jump"));
        // A landing puts the ball back on height 1 before the jump strength of 0.3 is added, so
        // starts at 1.5 and 1.4 both end at 1.3.
        Assert.Equal(lands ? 1f + 0.3f : startY - 0.5f, ball.Node.Position.Y, 4);
    }

    [Fact]
    public void The_ball_waits_for_the_first_tap_which_hides_the_start_panel()
    {
        _w.Runtime.Scenes.Register(Scene, rt =>
        {
            var panel = rt.CreateObject("StartPanel");
            rt.CreateObject("Caption", panel).Attach(new UIText { Text = "Tap" });
            rt.CreateObject("GameManager").Attach<GameManager>();
            // Set inside the scene builder, before Build reads it, because this test does not go
            // through Start.
            _rings = new string?[] { "Good" };
            Build(rt);
        });
        _w.Runtime.LoadScene(Scene);
        _w.Frames(30);
        var ball = _w.Runtime.FindComponent<Ball>()!;
        // Compared exactly: 30 frames without a tap must not move the ball at all.
        Assert.Equal(1.5f, ball.Node.Position.Y);
        Assert.Empty(_heard.Lines);
        _w.Input.Press(new Vector2(270, 480));
        // The press is held over a frame so that the game can see it before the release.
        _w.Frames(1);
        _w.Input.Release();
        _w.Frames(10);
        Assert.True(Ball.Move);
        Assert.Equal("start Rings", _heard.Lines[0]);
        Assert.False(_w.Runtime.AllObjects.First(o => o.Name == "StartPanel").ShownSelf);
        Assert.NotEqual(1.5f, ball.Node.Position.Y);
    }
}

/// <summary>The shipped ring scene: every ring has a gap, and turning the column can bring the ball to the finish.</summary>
[Collection("Game")]
public sealed class RingsSceneTests : IDisposable
{
    private readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Turning_each_gap_under_the_ball_reaches_the_finish_ring()
    {
        var rt = _w.Runtime;
        rt.Scenes.Register(Spindle.App.Scenes.Rings.RingsSceneSource.Name, Spindle.App.Scenes.Rings.RingsSceneSource.Build);
        rt.LoadScene(Spindle.App.Scenes.Rings.RingsSceneSource.Name);
        _w.Frames(1);
        var column = rt.FindByTag("Cylinder Object")!;
        Assert.NotNull(column.Find<Rotator>());
        // The loop below relies on this: without a '.', IndexOf gives -1 and the column would be
        // turned by +45 degrees to no gap.
        Assert.All(Enumerable.Range(1, Spindle.App.Scenes.Rings.RingsSceneSource.RingCount),
            k => Assert.Contains('.', Spindle.App.Scenes.Rings.RingsSceneSource.RingPattern(k)));
        var ball = rt.FindComponent<Ball>()!;
        _w.Input.Press(new Vector2(270, 300));
        _w.Frames(1);
        _w.Input.Release();
        for (int i = 0; i < 60 * 60 && !_w.Log.Messages.Contains("YOU WON."); i++)
        {
            // Finds the ring below from the landing height, which lies 0.9 above it. At the first
            // landing height the quotient is 0, giving ring 1; one spacing lower it is 1, giving
            // ring 2. Rounding absorbs float error.
            int ring = (int)MathF.Round((ball.cylinder!.firstCirclePos - (ball.nextBallPosToJump - 0.9f)) / ball.cylinder.distanceBtwCircles) + 1;
            // The finish ring comes after RingCount and has no pattern to look up, so the column
            // is left as it stands.
            if (ring <= Spindle.App.Scenes.Rings.RingsSceneSource.RingCount)
            {
                // The pattern has a character per 45 degree slot. A gap in slot 2 needs a turn of
                // -90 degrees to come under the ball.
                int gap = Spindle.App.Scenes.Rings.RingsSceneSource.RingPattern(ring).IndexOf('.');
                column.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -gap * 45f * MathF.PI / 180f);
            }
            _w.Frames(1);
        }
        Assert.Contains("YOU WON.", _w.Log.Messages);
        // A loss reloads the scene and a later run could still win, so the win message alone would
        // not prove a clean descent.
        Assert.DoesNotContain("END GAME.", _w.Log.Messages);
    }
}
