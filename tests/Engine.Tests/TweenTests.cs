/*
 * Checks tweens by stepping a TestWorld frame by frame and comparing a node's transform with the
 * value the tween must have reached. A test creates objects, starts tweens from named arguments,
 * runs Frames, then reads positions, rotations, the count of running tweens or the logged errors.
 * A frame lasts a sixtieth of a second, so a tween of 0.2 s ends on the twelfth. Values midway are
 * compared within a tolerance, while end values mostly have to be exactly equal. Each test builds
 * its own world, so no tween carries over to another.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Tweening;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The bound is inclusive, and a NaN fails because its comparison is false. World positions and
    /// angles read midway need wider tolerances than the default, which callers pass themselves.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveTo_reaches_the_exact_world_height_and_keeps_the_other_axes()
    {
        var w = new TestWorld();
        var holder = w.Runtime.CreateObject("Holder");
        holder.Node.Position = new Vector3(0.3f, 40.7f, -1.1f);
        Tweens.MoveTo(holder, TweenArgs.Named("y", 33f, "easeType", EaseType.Linear, "time", 0.2f));
        // Six of twelve frames are half the way: 40.7 + (33 - 40.7) * 0.5 = 36.85.
        w.Frames(6);
        Near(40.7f + (33f - 40.7f) * 0.5f, holder.Node.Position.Y, 1e-3f);
        w.Frames(6);
        // Exact equality, with x and z unchanged: the tween must land on its target itself and not
        // on a sum of rounded steps. Its entry must be gone in the same frame.
        Assert.Equal(new Vector3(0.3f, 33f, -1.1f), holder.Node.Position);
        Assert.Equal(0, w.Runtime.Tweening().Count);
    }

    [Fact]
    public void MoveBy_RotateBy_ScaleTo_RotateTo_end_exactly()
    {
        var w = new TestWorld();
        var holder = w.Runtime.CreateObject("Holder");
        holder.Node.RotationDegrees = new Vector3(0, 30, 0);
        var a = w.Runtime.CreateObject("a", holder);
        a.Node.LocalPosition = new Vector3(1, 2, 3);
        a.Node.LocalRotationDegrees = new Vector3(0, 10, 0);
        // Kept before the tween starts, since the parent's 30 and the child's own 10 degrees make
        // it a rotation that is not the identity.
        var startRotation = a.Node.LocalRotation;

        Tweens.MoveBy(a, TweenArgs.Named("y", 0.5f, "time", 1f, "islocal", true));
        // RotateBy counts in turns, not degrees, so 20 means 7200 degrees. It runs beside the
        // MoveBy on the same object, and neither may disturb the other.
        Tweens.RotateBy(a, TweenArgs.Named("y", 20, "time", 0.5f, "islocal", true));
        var b = w.Runtime.CreateObject("b");
        b.Node.LocalScale = new Vector3(1, 1, 1);
        Tweens.ScaleTo(b, TweenArgs.Named("y", 0.1f, "time", 2f));
        var c = w.Runtime.CreateObject("c");
        c.Node.RotationDegrees = new Vector3(0, 0, 300);
        // The easing is given by its text name here, where other tests pass the EaseType value;
        // both forms have to be accepted.
        Tweens.RotateTo(c, TweenArgs.Named("z", 65f, "time", 1f, "easeType", "easeInOutQuad"));

        // The tweens end at different times: the turn at frame 30, the move and RotateTo at 60,
        // the scale at 120.
        w.Frames(30);
        Assert.Equal(startRotation, a.Node.LocalRotation); // 20 whole turns
        w.Frames(30);
        Assert.Equal(new Vector3(1, 2.5f, 3), a.Node.LocalPosition);
        Assert.Equal(MathUtil.FromEulerDegrees(new Vector3(0, 0, 65)), c.Node.Rotation);
        w.Frames(60);
        Assert.Equal(new Vector3(1, 0.1f, 1), b.Node.LocalScale);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void RotateTo_turns_the_short_way()
    {
        var w = new TestWorld();
        var c = w.Runtime.CreateObject("c");
        c.Node.RotationDegrees = new Vector3(0, 0, 300);
        Tweens.RotateTo(c, TweenArgs.Named("z", 65f, "time", 1f));
        // From 300 to 65 is 235 degrees backwards but 125 forwards, through 425. Half of 125 added
        // to 300 is 362.5, which reads as 2.5.
        w.Frames(30);
        Near(2.5f, c.Node.RotationDegrees.Z, 0.05f); // halfway along 300 -> 425
    }

    [Fact]
    public void World_RotateBy_on_a_child_keeps_following_the_parent()
    {
        var w = new TestWorld();
        var holder = w.Runtime.CreateObject("Holder");
        var tri = w.Runtime.CreateObject("triangle", holder);
        tri.Node.LocalPosition = new Vector3(2, 0, 0);
        Tweens.RotateBy(tri, TweenArgs.Named("y", 0.25f, "time", 1f));
        w.Frames(30);
        // The parent turns when the child has done half its quarter turn. A tween holding on to
        // absolute world angles would end at 90 and lose the parent's turn.
        holder.Node.RotationDegrees = new Vector3(0, 90, 0);
        w.Frames(30);
        Near(180f, tri.Node.RotationDegrees.Y, 0.01f); // parent's 90 plus the tween's quarter turn
        Assert.Equal(new Vector3(2, 0, 0), tri.Node.LocalPosition);
    }

    [Fact]
    public void Punch_shakes_and_returns_exactly_to_the_start()
    {
        var w = new TestWorld();
        var opening = w.Runtime.CreateObject("Opening");
        opening.Node.Position = new Vector3(0.25f, 1.3f, 0f);
        Tweens.Punch(opening, TweenArgs.Named("y", -0.2f, "time", 0.8f, "easeType", EaseType.Spring));
        float min = float.MaxValue, max = float.MinValue;
        // 0.8 s is 48 frames. The loop stops one short, so the extremes come from the shaking
        // alone and the last frame can be checked for the exact return.
        for (int i = 0; i < 47; i++)
        {
            w.Frames(1);
            min = MathF.Min(min, opening.Node.Position.Y);
            max = MathF.Max(max, opening.Node.Position.Y);
        }
        Assert.True(min < 1.3f - 0.1f, $"punch went down to {min}");
        Assert.True(max > 1.3f, "punch swings back past the start");
        w.Frames(1);
        Assert.Equal(new Vector3(0.25f, 1.3f, 0f), opening.Node.Position);
        Assert.Equal(0, w.Runtime.Tweening().Count);
    }

    [Fact]
    public void Loop_types_repeat_as_named()
    {
        var w = new TestWorld();
        var pingPong = w.Runtime.CreateObject("Diamond");
        var loop = w.Runtime.CreateObject("loop");
        Tweens.MoveBy(pingPong, TweenArgs.Named("y", 0.5f, "time", 1f, "loopType", LoopType.BackAndForth, "islocal", true));
        Tweens.MoveTo(loop, TweenArgs.Named("x", 1f, "time", 1f, "loopType", "loop"));

        w.Frames(30);
        Near(0.25f, pingPong.Node.Position.Y, 1e-3f);
        Near(0.5f, loop.Node.Position.X, 1e-3f);
        // At 1.25 s the back-and-forth tween is a quarter into its way back, 0.5 * 0.75 = 0.375,
        // while the repeating one is a quarter into its second pass.
        w.Frames(45); // 1.25 s
        Near(0.375f, pingPong.Node.Position.Y, 1e-3f); // on the way back
        Near(0.25f, loop.Node.Position.X, 1e-3f); // restarted from the start
        w.Frames(45); // 2 s: back at the start
        Near(0f, pingPong.Node.Position.Y, 1e-3f);
        // Ten more seconds show that neither loop drifts out of its range or ends by itself; both
        // still count as running.
        w.Frames(600);
        Assert.InRange(pingPong.Node.Position.Y, 0f, 0.5f);
        Assert.Equal(2, w.Runtime.Tweening().Count);
    }

    [Fact]
    public void A_tween_ends_with_its_object_and_waits_out_its_delay()
    {
        var w = new TestWorld();
        var o = w.Runtime.CreateObject("o");
        Tweens.MoveTo(o, TweenArgs.Named("x", 5f, "time", 1f, "loopType", LoopType.Repeat));
        var late = w.Runtime.CreateObject("late");
        Tweens.MoveTo(late, TweenArgs.Named("x", 1f, "time", 0.5f, "delay", 0.5f));
        // The delay takes 30 frames, so after 29 nothing has moved. Frame 60 ends delay and
        // duration together, hence the 31 that follow.
        w.Frames(29);
        Assert.Equal(0f, late.Node.Position.X);
        w.Runtime.Destroy(o);
        w.Frames(31);
        Assert.Equal(1f, late.Node.Position.X);
        Assert.Equal(0, w.Runtime.Tweening().Count);
        // A tween asked of a destroyed object comes back already done, and the empty error list
        // below shows that this is not logged.
        Assert.Equal(0, Tweens.MoveTo(o, TweenArgs.Named("x", 1f)).IsDone ? 0 : 1);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Bad_arguments_are_logged_and_left_out()
    {
        var w = new TestWorld();
        var o = w.Runtime.CreateObject("o");
        // Three entries are bad: a text for y, an unknown easing and an unknown name. The rest
        // still applies, and the whole number 2 is taken for x.
        Tweens.MoveTo(o, TweenArgs.Named("y", "high", "easeType", "wobbly", "speed", 3f, "time", 0.1f, "x", 2));
        w.Frames(10);
        Assert.Equal(new Vector3(2, 0, 0), o.Node.Position);
        var errors = w.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("'o'", e));
        Assert.Contains(errors, e => e.Contains("\"y\"") && e.Contains("high"));
        Assert.Contains(errors, e => e.Contains("wobbly"));
        Assert.Contains(errors, e => e.Contains("\"speed\""));
    }
}

public class TweenFollowTests
{
    [Fact]
    public void A_second_punch_during_the_first_still_returns_to_the_rest_position()
    {
        var w = new TestWorld();
        var opening = w.Runtime.CreateObject("Opening");
        opening.Node.Position = new Vector3(0, 1, 0);
        Tweens.Punch(opening, TweenArgs.Named("y", -0.2f, "time", 0.8f));
        // The second punch has to start while the first is off its rest position, which the check
        // after these frames makes sure of. Taking the current height as the start would leave the
        // object displaced for good.
        w.Frames(10);
        Assert.NotEqual(1f, opening.Node.Position.Y);
        Tweens.Punch(opening, TweenArgs.Named("y", -0.2f, "time", 0.8f));
        w.Frames(60);
        Assert.Equal(new Vector3(0, 1, 0), opening.Node.Position);
    }

    [Fact]
    public void World_space_RotateTo_and_MoveTo_on_a_child_move_with_the_parent()
    {
        var w = new TestWorld();
        var holder = w.Runtime.CreateObject("Holder");
        var wall = w.Runtime.CreateObject("Obstacle 3", holder);
        wall.Node.LocalPosition = new Vector3(2, 0, 0);
        Tweens.RotateTo(wall, TweenArgs.Named("z", 60f, "time", 1f));
        Tweens.MoveTo(wall, TweenArgs.Named("y", 1f, "time", 1f));
        w.Frames(60);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), wall.Node.Position) < 1e-4f);
        Assert.True(MathF.Abs(60f - wall.Node.RotationDegrees.Z) < 0.01f);

        var child = w.Runtime.CreateObject("c", holder);
        Tweens.RotateTo(child, TweenArgs.Named("z", 60f, "time", 1f));
        w.Frames(30);
        holder.Node.RotationDegrees = new Vector3(0, 90, 0); // the tower turns mid-tween
        w.Frames(30);
        // A dot product near 1 means the same orientation. The expected one is the parent's turn
        // applied on top of the child's 60 degrees.
        Assert.True(Quaternion.Dot(holder.Node.Rotation * MathUtil.FromEulerDegrees(new Vector3(0, 0, 60)), child.Node.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_played_tween_runs_as_its_handed_out_form_and_its_object_is_reused_once_it_ended()
    {
        var w = new TestWorld();
        var played = w.Runtime.CreateObject("played");
        var held = w.Runtime.CreateObject("held");
        var rise = TweenArgs.Named("y", 33f, "easeType", EaseType.QuadInOut, "time", 0.2f);
        for (int round = 0; round < 3; round++)
        {
            played.Node.Position = held.Node.Position = new Vector3(0, 40, 0);
            // The arguments are built before the loop and the counter is read right around Play,
            // so that only Play's own allocations count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tweens.Play(TweenKind.MoveTo, played, rise);
            // the system starts with ended tweens to hand out, and gets each one back
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Tweens.MoveTo(held, rise);
            // Twelve frames finish the tween; two more show that an ended one no longer writes to
            // its object before it is handed out again.
            for (int f = 0; f < 14; f++)
            {
                w.Frames(1);
                Assert.Equal(held.Node.Position, played.Node.Position);
            }
            Assert.Equal(33f, played.Node.Position.Y);
            Assert.Equal(0, w.Runtime.Tweening().Count);
        }
        Tweens.Play(TweenKind.MoveTo, played, TweenArgs.Named("y", "up"));
        Assert.Single(w.Errors);
    }
}
