/*
 * Pins down the exact frame in which routines resume and delayed calls run. The iterators write
 * the runtime's frame count to a log after each yield, and the tests step a TestWorld by a known
 * number of frames and compare the log. A frame lasts 1/60 s unless a test passes its own length
 * to Step, so 0.5 s is 30 frames. RunToEnd is tested apart, as it drives an iterator with no
 * runtime at all.
 */
using System.Collections;
using Spindle.Platform.Engine;

namespace Engine.Tests;

public class RoutineTests
{
    private sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Yields each kind of wait in turn: a frame, a time, a waitable and a nested iterator. The
    /// entry after each yield shows the frame in which that wait ended.
    /// </summary>
    private static IEnumerator Script(List<string> log, Runtime rt, Flag flag)
    {
        log.Add($"begin@{rt.Time.FrameCount}");
        yield return null;
        log.Add($"next@{rt.Time.FrameCount}");
        yield return new WaitSeconds(0.5f);
        log.Add($"waited@{rt.Time.FrameCount}");
        yield return flag;
        log.Add($"flag@{rt.Time.FrameCount}");
        yield return Inner(log, rt);
        log.Add($"after-inner@{rt.Time.FrameCount}");
    }

    private static IEnumerator Inner(List<string> log, Runtime rt)
    {
        log.Add($"inner@{rt.Time.FrameCount}");
        yield return null;
        log.Add($"inner-end@{rt.Time.FrameCount}");
    }

    [Fact]
    public void Routine_waits_frames_seconds_waitables_and_nested_routines()
    {
        var w = new TestWorld();
        var owner = w.Runtime.CreateObject("owner");
        var log = new List<string>();
        var flag = new Flag();
        w.Frames(1);
        var routine = w.Runtime.StartRoutine(owner, Script(log, w.Runtime, flag));
        Assert.Equal(new[] { "begin@1" }, log); // first step runs at once
        w.Frames(1);
        Assert.Equal("next@2", log[^1]);
        // Takes the count from 2 to 31, one frame short of the half second.
        w.Frames(29);
        Assert.Equal("next@2", log[^1]);
        w.Frames(1);
        Assert.Equal("waited@32", log[^1]); // 30 frames of 1/60 s after frame 2
        // Up to frame 37 the flag is down, and the routine has to stay where it is.
        w.Frames(5);
        Assert.Equal("waited@32", log[^1]);
        flag.IsDone = true;
        w.Frames(1);
        // The nested routine takes its first step in the same frame in which the outer one yields
        // it.
        Assert.Equal(new[] { "flag@38", "inner@38" }, log.Skip(3));
        Assert.False(routine.Finished);
        w.Frames(1);
        // The outer routine goes on in the frame in which the inner one ends, so nesting costs no
        // extra frame.
        Assert.Equal(new[] { "inner-end@39", "after-inner@39" }, log.Skip(5));
        Assert.True(routine.Finished);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_a_yield_null_from_on_frame_resumes_the_next_frame()
    {
        var w = new TestWorld();
        var owner = w.Runtime.CreateObject("owner");
        var log = new List<string>();
        var first = w.Runtime.StartRoutine(owner, Inner(log, w.Runtime));
        w.Runtime.StartRoutine(owner, WaitFor(first, log, w.Runtime));
        w.Frames(1);
        // Both routines start in frame 0. The second sees the first finish in frame 1 and goes on
        // in that same frame.
        Assert.Equal(new[] { "inner@0", "inner-end@1", "other-done@1" }, log);

        log.Clear();
        // Starts a routine from inside the frame callbacks of frame 2. Its null yield has to hold
        // until frame 3 and must not be met by a later part of frame 2.
        owner.Attach(new Recorder
        {
            OnFrameDo = r => { if (w.Runtime.Time.FrameCount == 2) w.Runtime.StartRoutine(r.Object, Inner(log, w.Runtime)); },
        });
        w.Frames(2);
        Assert.Equal(new[] { "inner@2", "inner-end@3" }, log);
    }

    private static IEnumerator WaitFor(Routine r, List<string> log, Runtime rt)
    {
        yield return r;
        log.Add($"other-done@{rt.Time.FrameCount}");
    }

    [Fact]
    public void Delayed_calls_run_on_game_time_and_a_failing_one_is_logged()
    {
        var w = new TestWorld();
        var owner = w.Runtime.CreateObject("caller");
        long ranAt = -1;
        w.Runtime.CallAfter(owner, 0.5f, () => ranAt = w.Runtime.Time.FrameCount);
        // Falls due around frame 6, long before the other call, so the run at frame 30 also shows
        // that a throwing call does not stop later ones.
        w.Runtime.CallAfter(owner, 0.1f, () => throw new InvalidOperationException("bad call"));
        owner.SetShown(false); // hidden owners still get their delayed calls
        w.Frames(29);
        Assert.Equal(-1, ranAt);
        w.Frames(1);
        Assert.Equal(30, ranAt);
        var error = Assert.Single(w.Errors);
        Assert.Contains("'caller'", error);
        Assert.Contains("bad call", error);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        var w = new TestWorld();
        var owner = w.Runtime.CreateObject("owner");
        var r = w.Runtime.StartRoutine(owner, Throws());
        w.Frames(2);
        Assert.True(r.Finished);
        Assert.Contains(w.Errors, e => e.Contains("'owner'") && e.Contains("routine") && e.Contains("late failure"));
    }

    /// <summary>
    /// Yields once before it throws, so the exception comes up while the runtime steps a frame and
    /// not inside StartRoutine.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("late failure");
    }

    [Fact]
    public void RunToEnd_runs_a_routine_without_a_runtime_pumping_until_waits_complete()
    {
        var flag = new Flag();
        var log = new List<string>();
        int pumps = 0;
        // Only the pump sets the flag, on its third call, so a true result needs the pump to be
        // called while the iterator waits. The 100 s wait has to end without a game clock.
        bool done = Routines.RunToEnd(Steps(flag, log), () => { if (++pumps == 3) flag.IsDone = true; });
        Assert.True(done);
        Assert.Equal(new[] { "a", "b", "inner", "c" }, log);

        // This flag is never set, so the step limit has to end the run, and false reports that it
        // did not complete.
        Assert.False(Routines.RunToEnd(Steps(new Flag(), new List<string>()), maxSteps: 50));
    }

    private static IEnumerator Steps(Flag flag, List<string> log)
    {
        log.Add("a");
        yield return new WaitSeconds(100f);
        yield return flag;
        log.Add("b");
        yield return InnerStep(log);
        log.Add("c");
    }

    private static IEnumerator InnerStep(List<string> log)
    {
        log.Add("inner");
        yield return null;
    }

    /// <summary>A frame length and a delay that sum to the delay after <c>frame</c> frames: 0.25 s steps are exact in
    /// binary, 0.1 s ones add up to a hair under 0.3 and 0.15, 1/60 s ones to a hair over 0.5.</summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.05f, 0.15f, 3)]
    [InlineData(1f / 60f, 0.5f, 30)]
    public void A_call_and_a_wait_due_exactly_now_run_in_this_frame_not_the_next(float frameSeconds, float delay, int frame)
    {
        var w = new TestWorld();
        var owner = w.Runtime.CreateObject("owner");
        long called = -1, resumed = -1;
        w.Runtime.CallAfter(owner, delay, () => called = w.Runtime.Time.FrameCount);
        w.Runtime.StartRoutine(owner, WaitThen(delay, () => resumed = w.Runtime.Time.FrameCount));
        // Stops one step short: with steps of 0.25 s and a delay of 0.5 s, one step reaches 0.25
        // and neither may have run. The next step reaches 0.5 and must run both.
        for (int i = 0; i < frame - 1; i++) w.Runtime.Step(frameSeconds);
        Assert.Equal((-1, -1), (called, resumed));
        w.Runtime.Step(frameSeconds);
        Assert.Equal((frame, frame), (called, resumed));
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }

    [Fact]
    public void A_delayed_call_whose_owner_is_destroyed_earlier_in_its_due_frame_does_not_run()
    {
        var w = new TestWorld();
        var owner = w.Runtime.CreateObject("owner");
        var other = w.Runtime.CreateObject("other");
        var ran = new List<string>();
        w.Runtime.CallAfter(owner, 0.5f, () => ran.Add("owner"));
        w.Runtime.CallAfter(other, 0.5f, () => ran.Add("other"));
        // destroyed in the frame callbacks of the frame in which the calls fall due, before the delayed-call phase
        var killer = w.Runtime.CreateObject("killer").Attach(new Recorder());
        killer.OnFrameDo = r => { if (w.Runtime.Time.FrameCount == 30) w.Runtime.Destroy(owner); };
        // One frame more than the calls need, so a call that was merely late would show up as
        // well.
        w.Frames(31);
        Assert.Equal(new[] { "other" }, ran);

        var gone = w.Runtime.CreateObject("gone");
        w.Runtime.Destroy(gone);
        // The owner is already destroyed when the call is asked for. It must be dropped without
        // running, even with no delay.
        w.Runtime.CallAfter(gone, 0f, () => ran.Add("gone"));
        w.Frames(2);
        Assert.Equal(new[] { "other" }, ran);
    }

    [Fact]
    public void CancelCalls_drops_only_that_owners_calls()
    {
        var w = new TestWorld();
        var a = w.Runtime.CreateObject("a");
        var b = w.Runtime.CreateObject("b");
        var ran = new List<string>();
        w.Runtime.CallAfter(a, 0.1f, () => ran.Add("a1"));
        w.Runtime.CallAfter(b, 0.1f, () => ran.Add("b"));
        w.Runtime.CallAfter(a, 0.2f, () => ran.Add("a2"));
        w.Frames(1);
        w.Runtime.CancelCalls(a);
        // Cancelling covers only calls already queued, so this later one for the same owner still
        // runs. It is due 0.1 s after frame 1, hence after the call of b, and the half second
        // below also passes the time of the cancelled "a2".
        w.Runtime.CallAfter(a, 0.1f, () => ran.Add("a after"));
        w.Seconds(0.5f);
        Assert.Equal(new[] { "b", "a after" }, ran);
    }
}
